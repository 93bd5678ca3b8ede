using System.Collections;
using Engine.Assets;
using Engine.Scene;
using Engine.Services;
using Engine.Tasks;
using Tavrel.AssetBundleLoader;

namespace Tavrel;

/// <summary>
/// Brings content loading up when the editor scene starts: prepares the asset-bundle source
/// below the streaming-assets folder, reports through <see cref="IsReady"/> when bundle
/// requests can be served, hands out the loaders and hosts their tasks.
/// </summary>
public partial class LoaderManager : Behaviour
{
    private LoaderType _type = LoaderType.AssetBundle;
    private MeshAtlasType _meshAtlasType = MeshAtlasType.Static;
    private IMeshLoader? _meshLoader;
    private ITextureLoader? _textureLoader;
    private IConfigLoader? _configLoader;

    /// <summary>The registered loader manager of the current world, or null.</summary>
    public static LoaderManager? Instance => SceneSingleton<LoaderManager>.Instance;

    /// <summary>The content back-end; anything but <see cref="LoaderType.AssetBundle"/> skips the bundle set-up.</summary>
    public LoaderType Type { get => _type; set => _type = value; }

    /// <summary>The armour-atlas mode (a setting only; nothing acts on it).</summary>
    public MeshAtlasType MeshAtlasType { get => _meshAtlasType; set => _meshAtlasType = value; }

    /// <summary>True once the bundle source can serve requests; never cleared again.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The mesh loader, created on first use.</summary>
    public IMeshLoader MeshLoader => _meshLoader ??= LoaderFactory.CreateMeshLoader(_type, _meshAtlasType);

    /// <summary>The texture loader of the texture manager, created on first use.</summary>
    public ITextureLoader TextureLoader => _textureLoader ??= LoaderFactory.CreateTextureLoader(_type);

    /// <summary>The config loader, created on first use.</summary>
    public IConfigLoader ConfigLoader => _configLoader ??= LoaderFactory.CreateConfigLoader(_type);

    /// <inheritdoc />
    protected override void OnWake()
    {
        if (!SceneSingleton<LoaderManager>.Register(this)) return;
        IsReady = false;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (_type != LoaderType.AssetBundle) IsReady = true;
        else StartTask(InitializeAssetBundles());
        StartLoadingProgress();
    }

    // Starts the loading panel's progress task (LoaderManager.Progress.cs).
    partial void StartLoadingProgress();

    private IEnumerator InitializeAssetBundles()
    {
        yield return StartTask(Initialize());
        BundleSource.Current.ClearActiveVariants();
    }

    /// <summary>Points the bundle source at the content pack and waits for its manifest.</summary>
    protected IEnumerator Initialize()
    {
        SceneObject.KeepAcrossScenes();
        var bundles = BundleSource.Current;
        bundles.SetSourceBase(Path.Combine(AppPaths.StreamingAssetsPath, "AssetBundles") + "/");
        // A missing or damaged manifest is the bundle source's to report; the loaders then
        // see every request refused.
        var manifest = bundles.Initialize();
        if (manifest != null) yield return StartTask(BundleSource.Wait(manifest));
        IsReady = true;
    }

    /// <summary>
    /// Runs a loader's task on the registered loader manager, so that it lives as long as
    /// the manager's scene object. Returns null (with a log line) when there is none.
    /// </summary>
    internal static TaskHandle? StartLoaderTask(IEnumerator routine)
    {
        var manager = Instance;
        if (manager != null && manager.IsActiveAndEnabled) return manager.StartTask(routine);
        Log.Error("No active loader manager to run a content load on.");
        return null;
    }
}
