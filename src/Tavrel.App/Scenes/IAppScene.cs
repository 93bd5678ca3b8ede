using Engine.Scene;

namespace Tavrel.App.Scenes;

/// <summary>A scene the program can show in its window.</summary>
public interface IAppScene
{
    /// <summary>The name given after <c>--scene</c>.</summary>
    string Name { get; }

    /// <summary>Builds the scene's objects into a world.</summary>
    void Build(World world);

    /// <summary>True once the scene shows what it is for (content loaded, panels up).</summary>
    bool IsReady(World world) => true;

    /// <summary>True while the scene makes what it needs before it starts (the first start's content build).</summary>
    bool IsPreparing(World world) => false;

    /// <summary>Why the scene can never become ready, or null while it still may.</summary>
    string? Failure(World world) => null;

    /// <summary>
    /// Checks the scene makes about what it shows, run by <c>--smoke</c> once it is ready:
    /// <paramref name="frame"/> draws one more frame (false when the window failed); each
    /// check prints one line. False when one failed. The program's own scenes have none.
    /// </summary>
    bool RunChecks(World world, Func<bool> frame) => true;
}
