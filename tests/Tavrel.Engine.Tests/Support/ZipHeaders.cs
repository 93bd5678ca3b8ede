using System.Buffers.Binary;
using System.Text;

namespace Tavrel.Engine.Tests.Support;

/// <summary>Rewrites the sizes a zip file's headers claim for one entry, as a damaged or hostile file would.</summary>
public static class ZipHeaders
{
    /// <summary>Sets the uncompressed and/or compressed size of an entry in its central and local headers.</summary>
    public static void SetSizes(string path, string entry, uint? claimed = null, uint? stored = null)
    {
        var zip = File.ReadAllBytes(path);
        var name = Encoding.UTF8.GetBytes(entry);
        var found = false;
        for (var at = 0; (at = zip.AsSpan(at).IndexOf("PK\u0001\u0002"u8) is var i and >= 0 ? at + i : -1) >= 0; at += 4)
        {
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 28));
            if (!zip.AsSpan(at + 46, nameLength).SequenceEqual(name)) continue;
            var local = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at + 42));
            if (claimed is { } c)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(at + 24), c);
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(local + 22), c);
            }
            if (stored is { } s)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(at + 20), s);
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(local + 18), s);
            }
            found = true;
        }
        Assert.True(found, $"no entry {entry} in {path}");
        File.WriteAllBytes(path, zip);
    }
}
