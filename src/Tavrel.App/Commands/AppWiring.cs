using Engine.Backend;
using Engine.Scene;

namespace Tavrel.App.Commands;

/// <summary>
/// Connects a window and a world before a scene is built: the live input source and the
/// UI painter plug into the host here.
/// </summary>
public static class AppWiring
{
    /// <summary>Wires the host's per-frame seams for a world.</summary>
    public static void Attach(WindowHost host, World world)
    {
        // Input and UI attach here once their backends exist.
        _ = host;
        _ = world;
    }
}
