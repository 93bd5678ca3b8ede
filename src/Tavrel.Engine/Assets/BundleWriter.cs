using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Services;

namespace Engine.Assets;

/// <summary>
/// Builds one bundle file: a zip archive with one entry per asset (see
/// <see cref="BundleLayout"/>). Entries are written in the order they were added with fixed
/// timestamps, so the same content gives the same bytes. Also writes the manifest bundle.
/// Files are written atomically (temporary file beside the target, then moved over it).
/// </summary>
public sealed class BundleWriter
{
    private readonly List<(AssetKind Kind, string Name, byte[] Data)> _entries = new();
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);
    private readonly Dictionary<object, string> _assetNames = new(ReferenceEqualityComparer.Instance);

    /// <summary>Starts an empty bundle.</summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name (lower case, no separators).</exception>
    public BundleWriter(string bundleName)
    {
        if (!BundleLayout.IsValidBundleName(bundleName))
            throw new ArgumentException($"\"{bundleName}\" is not a valid bundle name (non-empty, lower case, no path separators)", nameof(bundleName));
        Name = bundleName;
    }

    /// <summary>The bundle's name (its file name).</summary>
    public string Name { get; }

    /// <summary>The number of assets added.</summary>
    public int Count => _entries.Count;

    /// <summary>True when an asset of this kind and name was added.</summary>
    public bool Contains(AssetKind kind, string assetName) => _paths.Contains(BundleLayout.EntryPath(kind, assetName));

    /// <summary>Adds an asset's stored bytes as they are.</summary>
    /// <exception cref="ArgumentException">The name is invalid or already used for this kind, or the data is larger than a reader accepts.</exception>
    public BundleWriter Add(AssetKind kind, string assetName, byte[] data)
    {
        if (!BundleLayout.IsValidAssetName(assetName))
            throw new ArgumentException($"\"{assetName}\" is not a valid asset name (non-empty, no path separators)", nameof(assetName));
        if (data.Length > BundleLayout.MaxEntryBytesOf(kind))
            throw new ArgumentException($"the {kind} \"{assetName}\" takes {data.Length} bytes, more than the {BundleLayout.MaxEntryBytesOf(kind)} a reader accepts", nameof(data));
        if (!_paths.Add(BundleLayout.EntryPath(kind, assetName)))
            throw new ArgumentException($"bundle {Name} already holds a {kind} named \"{assetName}\"", nameof(assetName));
        _entries.Add((kind, assetName, data));
        return this;
    }

    /// <summary>Adds a plain text asset.</summary>
    public BundleWriter AddText(string assetName, string text) => Add(AssetKind.Text, assetName, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds a config asset from its JSON text (checked to be a JSON object).</summary>
    public BundleWriter AddConfigJson(string assetName, string json)
    {
        using (var doc = JsonDocument.Parse(json))
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ArgumentException($"config \"{assetName}\" is not a JSON object", nameof(json));
        return Add(AssetKind.Config, assetName, Encoding.UTF8.GetBytes(json));
    }

    /// <summary>Adds a config asset from a plain data record (written as by <see cref="JsonMapper.ToJson"/>).</summary>
    public BundleWriter AddConfig(string assetName, object record) => AddConfigJson(assetName, JsonMapper.ToJson(record));

    /// <summary>Adds a texture asset, encoded as PNG.</summary>
    public BundleWriter AddTexture(string assetName, Texture2D texture)
    {
        Add(AssetKind.Texture, assetName, texture.EncodeToPng());
        _assetNames.TryAdd(texture, assetName);
        return this;
    }

    /// <summary>Adds a texture asset from PNG bytes already encoded.</summary>
    public BundleWriter AddTexturePng(string assetName, byte[] png)
    {
        if (PngCodec.ReadSize(png) == null) throw new ArgumentException($"texture \"{assetName}\" is not PNG data", nameof(png));
        return Add(AssetKind.Texture, assetName, png);
    }

    /// <summary>Adds a mesh asset in the binary mesh format.</summary>
    public BundleWriter AddMesh(string assetName, Mesh mesh)
    {
        Add(AssetKind.Mesh, assetName, MeshCodec.Encode(mesh));
        _assetNames.TryAdd(mesh, assetName);
        return this;
    }

    /// <summary>
    /// Adds an object template made from a hierarchy (objects created with
    /// <see cref="Scene.SceneObject.CreateTemplate(string)"/>, or live ones). Every component
    /// needs a registered codec. Meshes and textures the components and materials refer to
    /// are added to this bundle under their own names (once per object; a name already taken
    /// by another asset gets a number appended), unless <paramref name="embedMeshes"/> puts
    /// the meshes inside the template itself.
    /// </summary>
    /// <exception cref="ArgumentException">A component has no codec, a referenced path is ambiguous, or the name is taken.</exception>
    public BundleWriter AddTemplate(string assetName, Scene.SceneObject root, bool embedMeshes = false)
    {
        if (Contains(AssetKind.Template, assetName))
            throw new ArgumentException($"bundle {Name} already holds a Template named \"{assetName}\"", nameof(assetName));
        var context = new TemplateWriteContext(root.Transform,
            mesh => NameFor(mesh, AssetKind.Mesh, mesh.Name, () => MeshCodec.Encode(mesh)),
            texture => NameFor(texture, AssetKind.Texture, texture.Name, texture.EncodeToPng),
            embedMeshes);
        return Add(AssetKind.Template, assetName, TemplateCodec.Encode(root, context));
    }

    // The asset name of an object the template refers to, adding it on first use.
    private string NameFor(object asset, AssetKind kind, string preferred, Func<byte[]> encode)
    {
        if (_assetNames.TryGetValue(asset, out var known)) return known;
        var baseName = BundleLayout.IsValidAssetName(preferred) ? preferred : kind.ToString();
        var name = baseName;
        for (var i = 1; Contains(kind, name); i++) name = $"{baseName}_{i}";
        Add(kind, name, encode());
        _assetNames[asset] = name;
        return name;
    }

    /// <summary>The bundle file's bytes.</summary>
    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
            foreach (var (kind, name, data) in _entries)
                WriteEntry(zip, BundleLayout.EntryPath(kind, name), data, BundleLayout.Compression(kind));
        return stream.ToArray();
    }

    /// <summary>Writes the bundle as <paramref name="platformFolder"/>/<see cref="Name"/>, atomically.</summary>
    /// <returns>The path written.</returns>
    public string WriteTo(string platformFolder)
    {
        var path = Path.Combine(platformFolder, Name);
        AtomicFile.Write(path, ToBytes());
        return path;
    }

    /// <summary>The manifest bundle's bytes for a list of bundle names.</summary>
    public static byte[] ManifestBytes(IEnumerable<string> bundleNames)
    {
        var names = bundleNames.ToArray();
        foreach (var n in names)
            if (!BundleLayout.IsValidBundleName(n)) throw new ArgumentException($"\"{n}\" is not a valid bundle name", nameof(bundleNames));
        var json = JsonMapper.ToJson(new BundleManifest { bundles = names.Distinct(StringComparer.Ordinal).ToArray() }, EngineJsonContext.Default.BundleManifest);
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
            WriteEntry(zip, BundleLayout.ManifestEntry, Encoding.UTF8.GetBytes(json), CompressionLevel.Optimal);
        return stream.ToArray();
    }

    /// <summary>
    /// Writes the manifest bundle, named after the platform folder, into
    /// <paramref name="platformFolder"/>, atomically. Write it after the bundles it lists.
    /// </summary>
    /// <returns>The path written.</returns>
    public static string WriteManifest(string platformFolder, IEnumerable<string> bundleNames)
    {
        var path = Path.Combine(platformFolder, AssetBundleManager.PlatformName);
        AtomicFile.Write(path, ManifestBytes(bundleNames));
        return path;
    }

    private static void WriteEntry(ZipArchive zip, string path, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(path, level);
        entry.LastWriteTime = BundleLayout.EntryTime;
        using var s = entry.Open();
        s.Write(data);
    }
}
