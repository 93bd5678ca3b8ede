using System.IO.Compression;

namespace Engine.Assets;

/// <summary>
/// One opened bundle file: the zip directory indexed by entry path, read under a lock
/// (a zip archive is not safe for concurrent reads). Decoding happens outside the lock.
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    private readonly object _gate = new();
    private readonly FileStream _stream;
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AssetKind>> _kindsByName = new(StringComparer.Ordinal);

    private BundleArchive(string name, string path, FileStream stream, ZipArchive zip)
    {
        Name = name;
        FilePath = path;
        _stream = stream;
        _zip = zip;
        foreach (var entry in zip.Entries)
        {
            var parsed = BundleLayout.Parse(entry.FullName);
            if (parsed == null) continue; // entries outside the layout are not assets
            _entries[entry.FullName] = entry;
            if (!_kindsByName.TryGetValue(parsed.Value.Name, out var kinds)) _kindsByName[parsed.Value.Name] = kinds = new List<AssetKind>();
            kinds.Add(parsed.Value.Kind);
        }
    }

    /// <summary>The bundle's name.</summary>
    public string Name { get; }

    /// <summary>The bundle file.</summary>
    public string FilePath { get; }

    /// <summary>Opens a bundle file; throws <see cref="BundleException"/> with the reason when it is missing or damaged.</summary>
    public static BundleArchive Open(string name, string path)
    {
        FileStream? stream = null;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            return new BundleArchive(name, path, stream, zip);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            stream?.Dispose();
            throw new BundleException($"the bundle file {path} is missing");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            stream?.Dispose();
            throw new BundleException($"the bundle file {path} is damaged or unreadable ({e.Message})");
        }
    }

    /// <summary>The manifest entry's bytes of a manifest bundle; throws <see cref="BundleException"/> with the reason.</summary>
    public static byte[] ReadManifest(string path)
    {
        using var archive = Open(AssetBundleManager.PlatformName, path);
        var entry = archive._zip.GetEntry(BundleLayout.ManifestEntry)
                    ?? throw new BundleException($"the manifest {path} has no {BundleLayout.ManifestEntry} entry");
        return archive.ReadEntry(entry);
    }

    /// <summary>The kinds under which an asset name is stored (empty when the bundle has no such asset).</summary>
    public IReadOnlyList<AssetKind> KindsOf(string assetName)
        => _kindsByName.TryGetValue(assetName, out var kinds) ? kinds : Array.Empty<AssetKind>();

    /// <summary>The stored bytes of an asset, or null when the bundle has no asset of that kind and name.</summary>
    /// <exception cref="BundleException">The entry is damaged or too large.</exception>
    public byte[]? Read(AssetKind kind, string assetName)
    {
        return _entries.TryGetValue(BundleLayout.EntryPath(kind, assetName), out var entry) ? ReadEntry(entry) : null;
    }

    private byte[] ReadEntry(ZipArchiveEntry entry)
    {
        lock (_gate)
        {
            try
            {
                if (entry.Length > BundleLayout.MaxEntryBytes)
                    throw new BundleException($"the entry {entry.FullName} of {FilePath} claims {entry.Length} bytes, more than a bundle entry may hold");
                var data = new byte[entry.Length];
                using var s = entry.Open();
                s.ReadExactly(data);
                if (s.ReadByte() != -1) throw new BundleException($"the entry {entry.FullName} of {FilePath} is longer than its recorded size");
                return data;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or ObjectDisposedException)
            {
                throw new BundleException($"the entry {entry.FullName} of {FilePath} is damaged ({e.Message})");
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            _zip.Dispose();
            _stream.Dispose();
        }
    }
}
