using System.Collections;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.Tasks;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Owns the skin textures of every character: one texture slot per layer the character's
/// config lists, merged into one 1024 × 1024 skin atlas that is drawn on the body and
/// robe renderers. The config manager applies a character to it; the editing operations
/// change slot choices and ask for a new merge. Every editing call is ignored while a
/// merge runs (<see cref="IsReady"/> is false).
/// </summary>
public partial class TextureManager : Behaviour
{
    private const int AtlasPixels = 1024 * 1024;

    private MaterialInfo[] _materials = Array.Empty<MaterialInfo>();

    /// <summary>When set (scene data), shows the current skin atlas as a preview.</summary>
    public RawImage? skinRawImage;

    /// <summary>The current character's body, short-robe and long-robe renderers; they draw the atlas.</summary>
    public List<SkinnedMeshRenderer> modelRenderers = new();

    /// <summary>The current character's cloak renderers.</summary>
    public List<SkinnedMeshRenderer> cloakRenderers = new();

    /// <summary>Folder name of the current character.</summary>
    public string characterRace = "";

    private Dictionary<string, Dictionary<TextureType, AbstractTexture>> _characterTextures = new();

    /// <summary>The base slot's pixels used by the last merge.</summary>
    internal Color32[] basedPixels = Array.Empty<Color32>();

    /// <summary>The working buffer the atlas is composed in, allocated once.</summary>
    internal Color32[] changedPixels = Array.Empty<Color32>();

    // Composes the working buffer; its planning buffers are reused by every merge.
    private readonly Textures.AtlasComposer _composer = new();

    /// <summary>The current character's slots in merge order.</summary>
    internal AbstractTexture[] sortTextures = Array.Empty<AbstractTexture>();

    /// <summary>The current skin atlas.</summary>
    internal Texture2D? mergedTexture;

    /// <summary>Layers the next merge leaves out; cleared at the end of every merge.</summary>
    internal TextureType[]? ignoreTypes;

    /// <summary>Layers whose current texture the next merge waits for; emptied at the end of every merge.</summary>
    internal List<TextureType> mergeTypes = new();

    /// <summary>The merge in progress, or null.</summary>
    internal TaskHandle? mergeCoroutine;

    /// <summary>Raised when a merge has produced a new atlas and put it on the character (while <see cref="IsReady"/> is still false).</summary>
    public event EventHandler? OnTextureChanged;

    /// <summary>The registered texture manager of the current world, or null.</summary>
    public static TextureManager? Instance => SceneSingleton<TextureManager>.Instance;

    /// <summary>The shader families the scene offers, in the order the shader selector lists them.</summary>
    public MaterialInfo[] Materials
    {
        get => _materials;
        set => _materials = value ?? Array.Empty<MaterialInfo>();
    }

    /// <summary>The current character's slots by layer.</summary>
#pragma warning disable IDE1006 // the editor's contract names it so
    public Dictionary<TextureType, AbstractTexture> currentCharacterTextures { get; private set; } = new();
#pragma warning restore IDE1006

    /// <summary>False from the wake-up hook until the first merge ends, and during every merge.</summary>
    public bool IsReady { get; private set; }

    /// <summary>
    /// The loader that slots are created with; when null the loader manager's texture
    /// loader is used. Lets tests and demo stages serve textures without bundles.
    /// </summary>
    public ITextureLoader? TextureLoaderOverride { get; set; }

    /// <summary>Frees what nothing refers to any more; called at the end of every merge.</summary>
    internal Action<World> ReleaseUnusedAssets { get; set; } = ReleaseThroughEngine;

    /// <summary>The current skin atlas.</summary>
    public Texture2D? GetMergedTexture() => mergedTexture;

    /// <inheritdoc />
    protected override void OnWake()
    {
        if (!SceneSingleton<TextureManager>.Register(this)) return;
        IsReady = false;
        _characterTextures = new Dictionary<string, Dictionary<TextureType, AbstractTexture>>();
        modelRenderers = new List<SkinnedMeshRenderer>();
        cloakRenderers = new List<SkinnedMeshRenderer>();
        CharacterShaders = new Dictionary<string, TextureShaderType>();
        changedPixels = new Color32[AtlasPixels];
        basedPixels = changedPixels;
    }

    /// <summary>
    /// Makes <paramref name="config"/>'s character the current one: takes its renderers,
    /// creates its slots on first use (which starts their loading), merges its atlas and
    /// applies the current shader family if the character was drawn with another one.
    /// The caller starts the returned task and waits for it.
    /// </summary>
    public IEnumerator ApplyConfig(Config config)
    {
        // The work runs as the manager's own task so that a fault in it is seen here, whoever
        // started the application: the manager then becomes ready instead of holding start-up.
        var applying = StartTask(Applying(config));
        applying.WhenFailed(_ => Recover($"Applying the character \"{config.folderName}\" failed"));
        yield return applying;
    }

    private IEnumerator Applying(Config config)
    {
        var loader = TextureLoaderOverride ?? LoaderManager.Instance?.TextureLoader;
        if (loader == null)
        {
            Log.Error("The texture manager cannot apply a character: there is no loader manager.");
            yield break;
        }
        StopMerge();

        modelRenderers.Clear();
        AddRenderers(modelRenderers, config.GetSkinMesshes());
        AddRenderers(modelRenderers, config.GetShortRobeMeshes());
        AddRenderers(modelRenderers, config.GetLongRobeMeshes());
        characterRace = config.folderName;

        if (!_characterTextures.TryGetValue(characterRace, out var slots))
        {
            slots = CreateSlots(config, loader);
            _characterTextures[characterRace] = slots;
        }
        currentCharacterTextures = slots;

        cloakRenderers.Clear();
        AddRenderers(cloakRenderers, config.GetCloakMesshes());
        DrawCloakWhenWorn();

        // A stable sort: layers of equal order keep the order the config lists them in.
        sortTextures = slots.Values.OrderBy(s => s, new TextureMergeComparer()).ToArray();
        mergeTypes = new List<TextureType>(slots.Keys);

        var merge = StartMerge();
        yield return merge;
        if (merge.WasStopped) yield break;

        if (CharacterShaders.TryGetValue(characterRace, out var recorded) && recorded == CurrentCharacterShader) yield break;
        SetShader(CurrentCharacterShader);
    }

    /// <summary>Puts the current atlas on every body and robe renderer's own material, and in the preview.</summary>
    internal void UpdateModelRenderers()
    {
        foreach (var renderer in modelRenderers)
        {
            var own = renderer.Material;
            if (own != null) own.MainTexture = mergedTexture;
        }
        if (skinRawImage != null) skinRawImage.Texture = mergedTexture;
    }

    private Dictionary<TextureType, AbstractTexture> CreateSlots(Config config, ITextureLoader loader)
    {
        var slots = new Dictionary<TextureType, AbstractTexture>();
        foreach (var type in config.availableTextures)
        {
            var slot = TextureFactory.Create(type, loader, characterRace);
            if (slot == null)
            {
                Log.Error($"The config of \"{characterRace}\" lists {(int)type}, which is not one texture layer; it is left out.");
                continue;
            }
            slots[type] = slot;
        }
        return slots;
    }

    private static void AddRenderers(List<SkinnedMeshRenderer> into, SkinnedMeshRenderer?[] renderers)
    {
        foreach (var r in renderers)
            if (r != null) into.Add(r);
    }

    private void StopMerge()
    {
        if (mergeCoroutine == null) return;
        StopTask(mergeCoroutine);
        mergeCoroutine = null;
    }

    private TaskHandle StartMerge()
    {
        var handle = StartTask(MergeTextures());
        handle.WhenFailed(_ => Recover($"The skin atlas of \"{characterRace}\" could not be merged"));
        // A merge that needed no frame has already ended and cleared the field itself.
        if (!handle.IsDone) mergeCoroutine = handle;
        return handle;
    }

    // After a fault in a merge or an application: the atlas on the character stays as it was,
    // the merge's lists are cleared as at the end of a merge, and the manager is ready again so
    // that the next edit or character can merge afresh.
    private void Recover(string what)
    {
        Log.Error(what + "; the character keeps the atlas it had and editing goes on.");
        StopMerge();
        ignoreTypes = null;
        mergeTypes.Clear();
        IsReady = true;
    }

    private static void ReleaseThroughEngine(World world) => UnusedAssets.Release(world);
}
