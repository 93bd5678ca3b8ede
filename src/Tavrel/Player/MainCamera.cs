using Engine.Rendering;
using Engine.Scene;

/// <summary>
/// The camera the player looks through: the enabled one on the object named "Main Camera",
/// or else the enabled camera drawn last (highest depth), which is the one on top.
/// </summary>
internal static class MainCamera
{
    /// <summary>The name of the main camera's object.</summary>
    public const string ObjectName = "Main Camera";

    /// <summary>The current world's main camera, or null when it has none.</summary>
    public static Camera? Find()
    {
        var cameras = World.Current?.FindAll<Camera>().Where(c => c.IsActiveAndEnabled).ToList();
        if (cameras == null || cameras.Count == 0) return null;
        return cameras.FirstOrDefault(c => c.Name == ObjectName) ?? cameras.MaxBy(c => c.Depth);
    }
}
