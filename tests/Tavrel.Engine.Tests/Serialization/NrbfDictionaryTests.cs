/*
 * Checks the NRBF writer and reader on a holder object with a single dictionary. The first test
 * compares the writer's bytes with those of BinaryFormatter for the same content. The others write
 * a graph and read it back through NrbfReader.TryRead, which gets size limits and a callback made
 * by Read that extracts the keys. They also check that going over a limit is refused with a
 * message naming it.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Engine.Serialization.Nrbf;

namespace Tavrel.Engine.Tests.Serialization;

/// <summary>A test enumeration standing for any keys.</summary>
public enum Slot { A = 1, B = 2, C = 4 }

/// <summary>A test entry standing for any plain record.</summary>
[Serializable]
public class Entry
{
    /// <summary>
    /// The first test repeats these field names, in this order, as strings in its NrbfMember list,
    /// so the two must change together.
    /// </summary>
    public int first;
    public bool second;
}

/// <summary>
/// Holds a dictionary so that the library is announced by the root, as in real records.
/// </summary>
[Serializable]
public class Holder
{
    public Dictionary<Slot, Entry>? map;
}

public class NrbfDictionaryTests
{
    /// <summary>
    /// The writer is given the full assembly name, as the formatter records it; the reading side is
    /// given only the simple name.
    /// </summary>
    private static readonly string Library = typeof(Slot).Assembly.FullName!;

    /// <summary>
    /// A dictionary serializes its bucket count, which grows through 3, 7, 17, 37 and 89 when
    /// entries are added one by one. The counts 4, 8 and 18 are the first beyond a step, and 40
    /// lies beyond 37.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(18)]
    [InlineData(40)]
    public void A_dictionary_is_written_as_the_formatter_writes_one_filled_entry_by_entry(int count)
    {
        var map = new Dictionary<Slot, Entry>();
        // No capacity is given, because presizing would change the bucket count in the expected
        // bytes. The keys run -5, -2, 1, 4 and so on, so negative values and values without a name
        // in Slot are covered.
        for (var i = 0; i < count; i++) map.Add((Slot)(i * 3 - 5), new Entry { first = i, second = i % 2 == 0 });
        // Taken from the dictionary itself, so the entries are listed in the order in which the
        // formatter meets them.
        var entries = map.Select(e => new KeyValuePair<int, NrbfClass>((int)e.Key, new NrbfClass(typeof(Entry).FullName!, Library, false,
            new NrbfMember("first", e.Value.first), new NrbfMember("second", e.Value.second)))).ToList();
        var holder = new NrbfClass(typeof(Holder).FullName!, Library, false,
            new NrbfMember("map", NrbfDictionary.Create(typeof(Slot).FullName!, typeof(Entry).FullName!, Library, entries)));

        Assert.Equal(Formatter(new Holder { map = map }), NrbfWriter.Write(holder));
    }

    [Fact]
    public void Stored_entries_come_back_in_order_and_limits_hold()
    {
        // The type names are plain text here; no such types need to exist, since nothing is
        // instantiated from them. The keys are unsorted so that a reader that sorted them would
        // fail.
        var entries = new[] { 4, 1, 2 }.Select(k => new KeyValuePair<int, NrbfClass>(k, new NrbfClass("T.Entry", Library, false, new NrbfMember("first", k)))).ToList();
        var bytes = NrbfWriter.Write(new NrbfClass("T.Holder", Library, false,
            new NrbfMember("map", NrbfDictionary.Create("T.Slot", "T.Entry", Library, entries))));
        var simple = typeof(Slot).Assembly.GetName().Name!;

        Assert.True(NrbfReader.TryRead(bytes, new NrbfLimits(4096, 100, 3), Read(simple, 3), out var keys, out var error), error);
        Assert.Equal(new[] { 4, 1, 2 }, keys);

        // Each refusal below tightens one limit and leaves the other two sufficient: 2 for three
        // entries, then 5 records, then one byte less than the data has.
        Assert.False(NrbfReader.TryRead(bytes, new NrbfLimits(4096, 100, 2), Read(simple, 2), out _, out error));
        Assert.Contains("more than the 2 allowed", error);
        Assert.False(NrbfReader.TryRead(bytes, new NrbfLimits(4096, 5, 3), Read(simple, 3), out _, out error));
        Assert.Contains("records, more than the 5 allowed", error);
        Assert.False(NrbfReader.TryRead(bytes, new NrbfLimits(bytes.Length - 1, 100, 3), Read(simple, 3), out _, out error));
        Assert.Contains("bytes", error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(40)]
    public void What_the_writer_writes_within_limits_reads_back_within_them_and_more_is_not_written(int count)
    {
        var entries = Enumerable.Range(0, count).Select(k => new KeyValuePair<int, NrbfClass>(k, new NrbfClass("T.Entry", Library, false, new NrbfMember("first", k)))).ToList();
        var holder = new NrbfClass("T.Holder", Library, false, new NrbfMember("map", NrbfDictionary.Create("T.Slot", "T.Entry", Library, entries)));
        var simple = typeof(Slot).Assembly.GetName().Name!;
        // Measured without limits first, so that the byte limit can then be set to exactly this
        // size.
        var size = NrbfWriter.Write(holder).Length;
        // The fewest records the writer accepts for this graph.
        var records = Enumerable.Range(1, 1000).First(r => Writes(holder, new NrbfLimits(size, r, count)));

        var tight = new NrbfLimits(size, records, count);
        // Reading under the very limits that just sufficed for writing shows that the reader does
        // not count more records or bytes than the writer.
        Assert.True(NrbfReader.TryRead(NrbfWriter.Write(holder, tight), tight, Read(simple, count), out var keys, out var error), error);
        Assert.Equal(count, keys!.Length);
        var fewerRecords = Assert.Throws<NrbfFormatException>(() => NrbfWriter.Write(holder, tight with { MaxRecords = records - 1 }));
        Assert.Contains($"more than the {records - 1} allowed", fewerRecords.Message);
        var fewerBytes = Assert.Throws<NrbfFormatException>(() => NrbfWriter.Write(holder, tight with { MaxBytes = size - 1 }));
        Assert.Contains($"{size} bytes, more than the {size - 1} allowed", fewerBytes.Message);
    }

    /// <summary>
    /// Turns a refusal into false so that the caller can try rising record limits until one is
    /// accepted. Each attempt writes the whole graph, and other exceptions pass through.
    /// </summary>
    private static bool Writes(NrbfClass root, NrbfLimits limits)
    {
        try
        {
            NrbfWriter.Write(root, limits);
            return true;
        }
        catch (NrbfFormatException)
        {
            return false;
        }
    }

    [Fact]
    public void A_root_that_is_not_an_object_is_refused()
    {
        // Header, a lone string record (id 1, "x"), end.
        var bytes = new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 1, (byte)'x', 11 };
        // The callback's 0 plays no part in the result: the refusal has to come from the reader's
        // own check of the root.
        Assert.False(NrbfReader.TryRead(bytes, new NrbfLimits(100, 10, 10), _ => 0, out _, out var error));
        Assert.Contains("not an object", error);
    }

    /// <summary>
    /// Builds the callback that TryRead runs on the decoded root. It requires a T.Holder with the
    /// member map from the given library, then reads the dictionary with max as its entry limit and
    /// returns the keys in stored order.
    /// </summary>
    private static Func<System.Formats.Nrbf.ClassRecord, int[]> Read(string library, int max) => root =>
    {
        var holder = NrbfShape.RequireClass(root, "the holder", "T.Holder", library, "map");
        return NrbfDictionary.Read(NrbfShape.GetRecordOrNull(holder, "map", "the holder"), "the map", "T.Slot", "T.Entry", library, max)!
            .Select(e => e.Key).ToArray();
    };

#pragma warning disable SYSLIB0011 // the reference implementation the writer must match
    /// <summary>
    /// Supplies the expected bytes, which is why Entry and Holder must stay marked as serializable.
    /// </summary>
    private static byte[] Formatter(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }
#pragma warning restore SYSLIB0011
}
