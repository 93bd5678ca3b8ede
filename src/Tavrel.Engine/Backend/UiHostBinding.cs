using Engine.Scene;
using Engine.UI;

namespace Engine.Backend;

/// <summary>
/// Connects live input and the UI toolkit to an open <see cref="WindowHost"/>: every world
/// polls the window's input while it steps, and the world's <see cref="UiSystem"/> is drawn
/// after the 3D scene. While a text field has the keyboard, Escape belongs to the field
/// (it undoes the edit), while a drop-down list is open Escape closes the list, and while a
/// panel asked to close on Escape it closes that panel; in none of these cases does it close
/// the window. Dispose it before the host, while
/// the window still exists.
/// </summary>
public sealed class UiHostBinding : IDisposable
{
    private readonly WindowHost _host;
    private bool _escapeHeldBack;

    private UiHostBinding(WindowHost host)
    {
        _host = host;
        Engine.Input.Input.Source = new RaylibInputSource();
        Painter.CacheFrames = true;
        _host.DrawUi = Draw;
    }

    /// <summary>The painter the UI is drawn with.</summary>
    public RaylibUiPainter Painter { get; } = new();

    /// <summary>Binds input and UI to a host.</summary>
    public static UiHostBinding Attach(WindowHost host) => new(host);

    private void Draw(World world)
    {
        var ui = world.GetSystem<UiSystem>();
        ui?.Draw(Painter);
        GuardEscape(ui != null && (ui.WantsEscape || ui.EscapeCloses));
    }

    // The window reads its close key while it collects the next frame's events, which
    // happens after this frame's drawing: the key is switched off here for as long as a
    // field is being edited, so the field's Escape never closes the program.
    private void GuardEscape(bool editing)
    {
        if (!_host.Options.EscapeCloses || editing == _escapeHeldBack) return;
        _escapeHeldBack = editing;
        Raylib_cs.Raylib.SetExitKey(editing ? Raylib_cs.KeyboardKey.Null : Raylib_cs.KeyboardKey.Escape);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_host.DrawUi == Draw) _host.DrawUi = null;
        Painter.Dispose();
    }
}
