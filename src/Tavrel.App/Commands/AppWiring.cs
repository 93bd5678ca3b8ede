using Engine.Backend;

namespace Tavrel.App.Commands;

/// <summary>
/// Connects a freshly opened window to the rest of the engine: live input and the UI
/// toolkit plug into the host's per-frame seams here.
/// </summary>
public static class AppWiring
{
    /// <summary>Wires the host; dispose the result before the host, while the window still exists.</summary>
    public static IDisposable Attach(WindowHost host) => UiHostBinding.Attach(host);
}
