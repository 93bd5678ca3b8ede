using System.Text;
using System.Text.Json;
using Engine.Rendering;
using Engine.Scene;
using Engine.Serialization;
using Engine.Services;

namespace Engine.Assets;

/// <summary>
/// Serves assets from bundle files below a source base: the folder named after the platform
/// (<see cref="PlatformName"/>) below the base holds the bundles and the manifest bundle of
/// the same name. One per world; reach it through <see cref="Instance"/>.
/// Reading and decoding run off the main thread; opened bundles are cached and may be read
/// by several loads at once. Failures never throw into the caller: a refused request gives
/// no operation, and a failed load gives an operation with <see cref="LoadOperation.Error"/>
/// set, no asset, and one error line naming the file and the reason.
/// </summary>
public sealed class AssetBundleManager : IWorldSystem, IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<string, BundleArchive> _open = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Bundle, AssetKind Kind, string Name), WeakReference<object>> _loaded = new();
    private volatile HashSet<string>? _bundles;

    /// <summary>The manager of the current world (created on first use).</summary>
    public static AssetBundleManager Instance =>
        (World.Current ?? throw new InvalidOperationException("no world")).GetOrAddSystem<AssetBundleManager>();

    /// <summary>The folder name of this platform below the source base, and the manifest bundle's name.</summary>
    public static string PlatformName => "Desktop";

    /// <summary>The source base as set (bundles are read from base + platform folder).</summary>
    public string? SourceBase { get; private set; }

    /// <summary>The folder that holds the bundle files, or null before a base is set.</summary>
    public string? PlatformFolder => SourceBase == null ? null : Path.Combine(SourceBase, PlatformName);

    /// <summary>Sets the folder the bundles are read from (a path, "/"-terminated or not).</summary>
    public void SetSourceBase(string path) => SourceBase = path;

    /// <summary>The active bundle variants (cleared by <see cref="SetActiveVariants"/> with none).</summary>
    public IReadOnlyList<string> ActiveVariants { get; private set; } = Array.Empty<string>();

    /// <summary>Replaces the list of active variants; null or empty clears it.</summary>
    public void SetActiveVariants(string[]? variants) => ActiveVariants = variants ?? Array.Empty<string>();

    /// <summary>
    /// When true, textures keep their PNG bytes and decode on first use (less memory, the
    /// decode then runs on the thread that first reads the pixels). Off by default.
    /// </summary>
    public bool LazyTextureDecode { get; set; }

    /// <summary>The bundle names of the manifest once <see cref="Initialize"/> has finished well; empty otherwise.</summary>
    public IReadOnlyCollection<string> BundleNames => (IReadOnlyCollection<string>?)_bundles ?? Array.Empty<string>();

    /// <summary>True once a manifest has been read.</summary>
    public bool IsInitialized => _bundles != null;

    /// <summary>
    /// Reads the manifest bundle. A missing or damaged manifest gives one error line and an
    /// operation that finishes with <see cref="LoadOperation.Error"/> set; every later
    /// request is then refused.
    /// </summary>
    public LoadOperation Initialize() => new ManifestLoadOperation(this);

    /// <summary>
    /// Starts loading an asset. Returns null (the request is refused) when no manifest is
    /// loaded or it does not list <paramref name="bundleName"/> (with a warning line naming
    /// the manifest); the caller reports the refusal as an error.
    /// Otherwise the operation finishes with the asset of the requested kind, or with none
    /// and an error line when the bundle file is missing or damaged, or the asset is
    /// missing, of another kind or damaged. Kinds give: Config and Text a
    /// <see cref="TextAsset"/>, Texture a <see cref="Texture2D"/>, Mesh a <see cref="Mesh"/>,
    /// Template an <see cref="ObjectTemplate"/>. While an asset object is alive, later loads
    /// of the same asset hand out the same object.
    /// </summary>
    public LoadAssetOperation? LoadAssetAsync(string bundleName, string assetName, AssetKind kind)
    {
        var bundles = _bundles;
        if (bundles == null || bundleName == null || assetName == null) return null;
        if (!bundles.Contains(bundleName))
        {
            // A warning, not an error: the caller reports the refusal as its own error line.
            Log.Warning($"Bundle \"{bundleName}\" is not listed in the manifest {Path.Combine(PlatformFolder!, PlatformName)}; the request for \"{assetName}\" is refused.");
            return null;
        }
        return new BundleLoadAssetOperation(this, bundleName, assetName, kind);
    }

    /// <summary>Closes every cached bundle file (loads in flight then fail with an error line).</summary>
    public void UnloadAllBundles()
    {
        lock (_gate)
        {
            foreach (var archive in _open.Values) archive.Dispose();
            _open.Clear();
            _loaded.Clear();
        }
    }

    /// <summary>Forgets the decoded assets (bundles stay open), so the next loads decode afresh.</summary>
    public void ForgetLoadedAssets()
    {
        lock (_gate) _loaded.Clear();
    }

    /// <inheritdoc />
    public void Dispose() => UnloadAllBundles();

    internal void SetManifest(HashSet<string>? bundles)
    {
        UnloadAllBundles();
        _bundles = bundles;
    }

    /// <summary>The cached archive of a bundle, opened on first need. Throws <see cref="BundleException"/>.</summary>
    internal BundleArchive Archive(string bundleName)
    {
        var folder = PlatformFolder ?? throw new BundleException("no bundle source base is set");
        var path = Path.Combine(folder, bundleName);
        lock (_gate)
            if (_open.TryGetValue(path, out var cached)) return cached;
        // Opened outside the lock, so a slow disk does not hold up loads from other bundles.
        var opened = BundleArchive.Open(bundleName, path);
        lock (_gate)
        {
            if (_open.TryGetValue(path, out var raced))
            {
                opened.Dispose();
                return raced;
            }
            _open[path] = opened;
            return opened;
        }
    }

    internal object? Cached(string bundle, AssetKind kind, string name)
    {
        lock (_gate)
            return _loaded.TryGetValue((bundle, kind, name), out var weak) && weak.TryGetTarget(out var asset) ? asset : null;
    }

    /// <summary>Remembers a decoded asset; when another load got there first, that one is kept and returned.</summary>
    internal object Remember(string bundle, AssetKind kind, string name, object asset)
    {
        lock (_gate)
        {
            if (_loaded.TryGetValue((bundle, kind, name), out var weak) && weak.TryGetTarget(out var existing)) return existing;
            _loaded[(bundle, kind, name)] = new WeakReference<object>(asset);
            return asset;
        }
    }

    /// <summary>Decodes the stored bytes of one asset; null with a reason when they are damaged.</summary>
    internal object? Decode(BundleArchive archive, AssetKind kind, string name, byte[] data, out string? error)
    {
        error = null;
        switch (kind)
        {
            case AssetKind.Config:
                {
                    var text = DecodeText(data, out error);
                    if (text == null) return null;
                    if (!IsJsonObject(text, out var reason))
                    {
                        error = $"the config is not a JSON object ({reason})";
                        return null;
                    }
                    return new TextAsset(name, text);
                }
            case AssetKind.Text:
                return DecodeText(data, out error) is { } t ? new TextAsset(name, t) : null;
            case AssetKind.Texture:
                {
                    var texture = LazyTextureDecode ? Texture2D.FromPngLazy(data, name) : Texture2D.FromPng(data, name);
                    if (texture == null) error = $"the texture is not a readable PNG image ({PngCodec.HeaderProblem(data) ?? "its data is damaged"})";
                    return texture;
                }
            case AssetKind.Mesh:
                return MeshCodec.Decode(data, out error);
            case AssetKind.Template:
                return TemplateCodec.Decode(data, name, new BundleTemplateAssets(this, archive), out error);
            default:
                error = $"unknown asset kind {(int)kind}";
                return null;
        }
    }

    private static string? DecodeText(byte[] data, out string? error)
    {
        error = null;
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (DecoderFallbackException)
        {
            error = "the text is not valid UTF-8";
            return null;
        }
    }

    private static bool IsJsonObject(string text, out string? reason)
    {
        reason = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return true;
            reason = $"found {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}";
            return false;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Reads the manifest bundle off the main thread.</summary>
    private sealed class ManifestLoadOperation : LoadOperation
    {
        public ManifestLoadOperation(AssetBundleManager manager)
        {
            var folder = manager.PlatformFolder;
            if (folder == null)
            {
                manager.SetManifest(null);
                Fail("no bundle source base is set");
                Log.Error("Cannot read the bundle manifest: no bundle source base is set.");
                return;
            }
            Begin(() => Read(manager, Path.Combine(folder, PlatformName)));
        }

        private void Read(AssetBundleManager manager, string path)
        {
            try
            {
                var json = DecodeText(BundleArchive.ReadManifest(path), out var textError)
                           ?? throw new BundleException($"the manifest {path} is damaged ({textError})");
                var manifest = JsonMapper.FromJson(json, EngineJsonContext.Default.BundleManifest, path);
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var name in manifest.bundles)
                {
                    if (BundleLayout.IsValidBundleName(name)) names.Add(name);
                    else Log.Error($"The bundle manifest {path} lists \"{name}\", which is not a valid bundle name; it is left out.");
                }
                manager.SetManifest(names);
            }
            catch (Exception e) when (e is BundleException or MappingException)
            {
                manager.SetManifest(null);
                Error = e.Message;
                Log.Error($"Cannot read the bundle manifest: {e.Message}");
            }
        }
    }
}
