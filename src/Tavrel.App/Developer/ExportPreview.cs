using System.Numerics;
using Engine.Scene;
using Engine.Services;

namespace Tavrel.App.Developer;

/// <summary>
/// Shows a glTF binary export beside the editor's character once the editor is ready: the
/// file is read back through the glTF reader (not the editor's own content), built into scene
/// objects and played with its own "idle" keys, so the two can be compared on screen.
/// </summary>
public sealed class ExportPreview : Behaviour
{
    /// <summary>Where the character from the file stands: beside the editor's, on the screen's right.</summary>
    public static readonly Vector3 Place = new(0.95f, 0f, 0f);

    /// <summary>The file to show.</summary>
    public string path = "";

    /// <summary>Holds the pose at the animation's first key (with <c>--still</c>).</summary>
    public bool still;

    private bool _shown;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_shown || ConfigManager.Instance is not { IsReady: true }) return;
        _shown = true;
        try
        {
            var model = GlbImport.Read(File.ReadAllBytes(path));
            var root = GlbImport.Build(model, "ExportedCharacter", out var nodes);
            root.Transform.Position = Place;
            var idle = model.LogicalAnimations.FirstOrDefault(a => a.Name == "idle") ?? model.LogicalAnimations.FirstOrDefault();
            root.AddComponent<GltfAnimationPlayer>(p => (p.animation, p.nodes, p.speed) = (idle, nodes, still ? 0f : 1f));
            Log.Info($"export preview: {path} shown beside the character ({model.LogicalMeshes.Count} meshes)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or SharpGLTF.Validation.SchemaException or SharpGLTF.Validation.DataException or SharpGLTF.Validation.LinkException or SharpGLTF.Validation.ModelException)
        {
            Log.Error($"The export {path} cannot be shown: {e.Message}");
        }
    }
}
