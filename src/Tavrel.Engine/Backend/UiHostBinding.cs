using Engine.Scene;
using Engine.UI;

namespace Engine.Backend;

/// <summary>
/// Connects live input and the UI toolkit to an open <see cref="WindowHost"/>: every world
/// polls the window's input while it steps, and the world's <see cref="UiSystem"/> is drawn
/// after the 3D scene. Dispose it before the host, while the window still exists.
/// </summary>
public sealed class UiHostBinding : IDisposable
{
    private readonly WindowHost _host;

    private UiHostBinding(WindowHost host)
    {
        _host = host;
        Engine.Input.Input.Source = new RaylibInputSource();
        _host.DrawUi = Draw;
    }

    /// <summary>The painter the UI is drawn with.</summary>
    public RaylibUiPainter Painter { get; } = new();

    /// <summary>Binds input and UI to a host.</summary>
    public static UiHostBinding Attach(WindowHost host) => new(host);

    private void Draw(World world) => world.GetSystem<UiSystem>()?.Draw(Painter);

    /// <inheritdoc />
    public void Dispose()
    {
        if (_host.DrawUi == Draw) _host.DrawUi = null;
        Painter.Dispose();
    }
}
