using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Tavrel;

/// <summary>
/// One playable character: its key, template, head bone, the skinned meshes of its body and
/// cloth groups, and the slots it offers. The public fields are the stored asset; the
/// underscore fields are filled by <see cref="SetCharacter"/> for the live character.
/// </summary>
[Serializable]
public class Config
{
    /// <summary>The character's key: the catalogue's race and the race of every slot.</summary>
    public string folderName = "";

    /// <summary>Path of the template, for reference; the catalogue's path is the one loaded.</summary>
    public string prefabPath = "";

    /// <summary>The character's template; the config loader puts the catalogue's template here.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public SceneObject? prefab;

    /// <summary>Name of the head bone, searched anywhere in the character.</summary>
    public string headBone = "";

    private Transform? _head;

    /// <summary>Paths below the character's root of the body's skinned meshes.</summary>
    public string[] skinnedMeshes = Array.Empty<string>();

    /// <summary>Paths of the short-robe meshes.</summary>
    public string[] shortRobeMeshes = Array.Empty<string>();

    /// <summary>Paths of the long-robe meshes.</summary>
    public string[] longRobeMeshes = Array.Empty<string>();

    /// <summary>Paths of the cloak meshes.</summary>
    public string[] cloakMeshes = Array.Empty<string>();

    /// <summary>The texture slots this character offers, one member each.</summary>
    public TextureType[] availableTextures = Array.Empty<TextureType>();

    /// <summary>The mesh slots it offers, each with its bone.</summary>
    public MeshTypeBone[] availableMeshes = Array.Empty<MeshTypeBone>();

    /// <summary>The effect slots it offers, each with its bone.</summary>
    public FxMeshTypeBone[] availableFxMeshes = Array.Empty<FxMeshTypeBone>();

    private SceneObject? _character;
    private SkinnedMeshRenderer?[] _skinnedMeshes = Array.Empty<SkinnedMeshRenderer?>();
    private SkinnedMeshRenderer?[] _shortRobeMeshes = Array.Empty<SkinnedMeshRenderer?>();
    private SkinnedMeshRenderer?[] _longRobeMeshes = Array.Empty<SkinnedMeshRenderer?>();
    private SkinnedMeshRenderer?[] _cloakMeshes = Array.Empty<SkinnedMeshRenderer?>();

    /// <summary>
    /// Binds this config to a live character made from <see cref="prefab"/>: finds its head
    /// bone and the renderers named by the four mesh-path lists. A path that names no child,
    /// or a child without a skinned mesh renderer, is logged and leaves its element empty.
    /// </summary>
    public void SetCharacter(SceneObject character)
    {
        _skinnedMeshes = new SkinnedMeshRenderer?[skinnedMeshes.Length];
        _shortRobeMeshes = new SkinnedMeshRenderer?[shortRobeMeshes.Length];
        _longRobeMeshes = new SkinnedMeshRenderer?[longRobeMeshes.Length];
        _cloakMeshes = new SkinnedMeshRenderer?[cloakMeshes.Length];
        _character = character;
        var root = character.Transform;
        _head = Helper.FindTransform(root, headBone);
        FindRenderers(root, skinnedMeshes, _skinnedMeshes);
        FindRenderers(root, longRobeMeshes, _longRobeMeshes);
        FindRenderers(root, shortRobeMeshes, _shortRobeMeshes);
        FindRenderers(root, cloakMeshes, _cloakMeshes);
    }

    /// <summary>The live character bound by <see cref="SetCharacter"/>.</summary>
    public SceneObject? GetCharacter() => _character;

    /// <summary>The head bone of the live character, or null when none was found.</summary>
    public Transform? GetHead() => _head;

    /// <summary>The body renderers (the array itself).</summary>
    public SkinnedMeshRenderer?[] GetSkinMesshes() => _skinnedMeshes;

    /// <summary>The short-robe renderers (the array itself).</summary>
    public SkinnedMeshRenderer?[] GetShortRobeMeshes() => _shortRobeMeshes;

    /// <summary>The long-robe renderers (the array itself).</summary>
    public SkinnedMeshRenderer?[] GetLongRobeMeshes() => _longRobeMeshes;

    /// <summary>The cloak renderers (the array itself).</summary>
    public SkinnedMeshRenderer?[] GetCloakMesshes() => _cloakMeshes;

    private void FindRenderers(Transform root, string[] paths, SkinnedMeshRenderer?[] into)
    {
        for (var i = 0; i < paths.Length; i++)
        {
            var renderer = (paths[i] is { } path ? root.Find(path) : null)?.SceneObject.GetComponent<SkinnedMeshRenderer>();
            if (renderer == null)
                Log.Error($"The character \"{folderName}\" has no skinned mesh at \"{paths[i]}\".");
            into[i] = renderer;
        }
    }
}
