using System.IO.Compression;
using System.IO.Hashing;
using Engine.Services;

namespace Engine.Assets;

/// <summary>
/// One opened bundle file: the zip directory indexed by entry path, read under a lock
/// (a zip archive is not safe for concurrent reads). Decoding happens outside the lock.
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    // The first buffer of a read; smaller entries get one of their own size.
    private const int FirstReadBytes = 64 * 1024;

    private readonly object _gate = new();
    private readonly FileStream _stream;
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AssetKind>> _kindsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _refused = new(StringComparer.Ordinal);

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
        return archive.ReadEntry(entry, BundleLayout.MaxEntryBytes);
    }

    /// <summary>The kinds under which an asset name is stored (empty when the bundle has no such asset).</summary>
    public IReadOnlyList<AssetKind> KindsOf(string assetName)
        => _kindsByName.TryGetValue(assetName, out var kinds) ? kinds : Array.Empty<AssetKind>();

    /// <summary>The stored bytes of an asset, or null when the bundle has no asset of that kind and name.</summary>
    /// <exception cref="BundleException">The entry is damaged or too large.</exception>
    public byte[]? Read(AssetKind kind, string assetName)
    {
        return _entries.TryGetValue(BundleLayout.EntryPath(kind, assetName), out var entry)
            ? ReadEntry(entry, BundleLayout.MaxEntryBytesOf(kind))
            : null;
    }

    // Sizes in a zip header are claims: the memory taken follows the bytes that really
    // arrive, and an entry whose claims do not fit the file or the cap is refused before
    // anything of its size is allocated. A refusal is remembered, so asking again is cheap.
    private byte[] ReadEntry(ZipArchiveEntry entry, long cap)
    {
        lock (_gate)
        {
            if (_refused.TryGetValue(entry.FullName, out var known)) throw new BundleException(known);
            try
            {
                return ReadBounded(entry, cap);
            }
            catch (BundleException e)
            {
                _refused[entry.FullName] = e.Message;
                throw;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or ObjectDisposedException)
            {
                throw new BundleException($"the entry {entry.FullName} of {FilePath} is damaged ({e.Message})");
            }
        }
    }

    private byte[] ReadBounded(ZipArchiveEntry entry, long cap)
    {
        var claimed = entry.Length;
        var stored = entry.CompressedLength;
        var where = $"the entry {entry.FullName} of {FilePath}";
        if (claimed < 0 || stored < 0) throw new BundleException($"{where} has a negative size in its header");
        if (claimed > cap) throw new BundleException($"{where} claims {claimed} bytes, more than the {cap} such an entry may hold");
        if (stored > _stream.Length)
            throw new BundleException($"{where} claims {stored} stored bytes, more than the whole file holds ({_stream.Length})");
        if (claimed > Deflate.MaxInflatedBytes(stored))
            throw new BundleException($"{where} claims {claimed} bytes from {stored} stored ones, more than deflate can give");

        // Starts at a few times the stored size and doubles while bytes keep coming, so a
        // header that lies costs no more than the data that is really there.
        var data = new byte[(int)Math.Min(claimed, Math.Max(FirstReadBytes, stored * 4))];
        var filled = 0;
        using var s = entry.Open();
        while (true)
        {
            if (filled == data.Length)
            {
                if (filled == claimed) break;
                Array.Resize(ref data, (int)Math.Min(claimed, 2L * data.Length));
            }
            var read = s.Read(data, filled, data.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        if (filled < claimed) throw new BundleException($"{where} holds {filled} bytes, fewer than the {claimed} its header claims");
        if (s.ReadByte() != -1) throw new BundleException($"{where} is longer than its recorded size");
        // The reader stops at the claimed size, so a header that claims too little would
        // otherwise hand out the front of the data as if it were all of it.
        if (Crc32.HashToUInt32(data) != entry.Crc32)
            throw new BundleException($"{where} does not match its checksum (damaged, or shorter in its header than its data)");
        return data;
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
