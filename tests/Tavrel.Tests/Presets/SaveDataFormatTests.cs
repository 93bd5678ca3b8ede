/*
 * Checks the reader of preset records through its contract: TryRead returns true with a record, or
 * false with a null record and a message, and does not throw. Good input comes from
 * SaveDataSamples and is written by SaveDataFormat. Bad input comes from DamagedRecords, either as
 * a well-described record of the wrong shape or as good bytes damaged afterwards. The last test
 * repeats the contract for files, including one that is too large and one that is missing.
 */
using Engine.Serialization.Nrbf;

namespace Tavrel.Tests.Presets;

/// <summary>Reading preset records: whole records come back in order, damaged ones are refused with a message.</summary>
public class SaveDataFormatTests
{
    /// <summary>
    /// The key sequences are compared first because order counts; Describe then compares every
    /// value, flags and cloak included. The reader's error serves as the assertion message, so a
    /// refusal explains itself.
    /// </summary>
    [Fact]
    public void A_record_written_and_read_back_keeps_every_entry_in_order()
    {
        var data = SaveDataSamples.Full();
        Assert.True(SaveDataFormat.TryRead(SaveDataFormat.Write(data), out var read, out var error), error);
        Assert.Equal(data.meshes!.Keys, read!.meshes!.Keys);
        Assert.Equal(data.textures!.Keys, read.textures!.Keys);
        Assert.Equal(SaveDataSamples.Describe(data), SaveDataSamples.Describe(read));
    }

    /// <summary>
    /// The sample sets only textures, so null has to stay distinct from an empty dictionary on the
    /// way through.
    /// </summary>
    [Fact]
    public void A_dictionary_stored_as_null_reads_as_absent()
    {
        Assert.True(SaveDataFormat.TryRead(SaveDataFormat.Write(SaveDataSamples.NullDictionaries()), out var read, out _));
        Assert.Null(read!.meshes);
        Assert.Null(read.fxMeshes);
        Assert.NotNull(read.textures);
    }

    // Records of the right outline with one thing wrong, each built member by member.
    public static TheoryData<string, string> WrongShapes => new()
    {
        { "missing member", "lacks the member \"selectedCloak\"" },
        { "extra member", "unexpected member \"version\"" },
        { "cloak as boolean", "\"selectedCloak\" of the record is a Boolean value, expected a 32-bit integer" },
        { "robe flag as integer", "\"equipLongRobe\" of the record is a Int32 value, expected a boolean" },
        { "dictionary as integer", "\"meshes\" of the record is a Int32 value, expected an object" },
        { "unknown root type", "has the type \"Evil.Payload, Tavrel\", expected \"Tavrel.SaveData\"" },
        { "root from another library", "has the type \"Tavrel.SaveData, Other\"" },
        { "texture entries under mesh keys", "expected a dictionary from Tavrel.MeshType to Tavrel.MeshInfo" },
        { "value of the wrong type", "has the type \"Tavrel.TextureInfo, Tavrel\", expected \"Tavrel.MeshInfo\"" },
        { "entry with a missing field", "lacks the member \"selectedTexture\"" },
        { "entry field as boolean", "\"selectedMesh\" of the value for the key 1" },
        { "repeated key", "holds the key 16 twice" },
        { "null entry value", "the value for the key 1 of the member \"meshes\" is null" },
        { "entries without a table", "bucket count of 0 that does not fit its entries" },
        { "foreign comparer", "unexpected comparer" },
    };

    /// <summary>
    /// These records go through NrbfWriter directly, because SaveDataFormat.Write takes a SaveData
    /// and so can't express a missing member or a wrong type. Only part of the message is compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_record_of_another_shape_is_refused_with_a_message(string damage, string message)
    {
        var bytes = NrbfWriter.Write(DamagedRecords.Shape(damage));
        Assert.False(SaveDataFormat.TryRead(bytes, out var read, out var error));
        Assert.Null(read);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Each name selects one kind of damage that DamagedRecords.Bytes applies to the bytes of a
    /// good record.
    /// </summary>
    public static TheoryData<string> DamagedBytes => new()
    {
        "empty", "truncated after the header", "truncated in the middle", "truncated before the end marker",
        "flipped byte in a type name", "flipped record kind", "huge array length", "huge string length",
        "random bytes", "trailing data", "unknown reference", "too large",
    };

    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void Damaged_bytes_are_refused_with_a_message(string damage)
    {
        var good = SaveDataFormat.Write(SaveDataSamples.Dressed());
        var bytes = DamagedRecords.Bytes(good, damage);
        Assert.False(SaveDataFormat.TryRead(bytes, out var read, out var error));
        Assert.Null(read);
        // The wording is left open here; the message only must not be blank.
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// A flipped byte may still give a readable record, for instance when it lies inside a stored
    /// number, so success is allowed. What must hold at every position is that the result and the
    /// record agree and that a refusal has a message. An exception would fail the test.
    /// </summary>
    [Fact]
    public void Flipping_any_single_byte_never_throws_and_never_half_reads()
    {
        var good = SaveDataFormat.Write(SaveDataSamples.Dressed());
        for (var i = 0; i < good.Length; i++)
        {
            // A fresh copy for each position keeps the damage to one byte.
            var bytes = (byte[])good.Clone();
            // XOR with a nonzero value always changes the byte: 0x00 becomes 0x5A, and 0x5A
            // becomes 0x00.
            bytes[i] ^= 0x5A;
            var ok = SaveDataFormat.TryRead(bytes, out var read, out var error);
            Assert.True(ok == (read != null), $"byte {i}");
            Assert.True(ok || error.Length > 0, $"byte {i}");
        }
    }

    [Fact]
    public void A_file_is_read_whole_and_an_oversized_one_is_refused_unread()
    {
        var dir = Directory.CreateTempSubdirectory("tavrel-record-");
        try
        {
            var path = Path.Combine(dir.FullName, "FileName.dat");
            File.WriteAllBytes(path, SaveDataFormat.Write(SaveDataSamples.Dressed()));
            Assert.True(SaveDataFormat.TryReadFile(path, out var read, out _));
            Assert.Equal(3, read!.selectedCloak);

            // One byte over the limit is the smallest size that must be refused. The words "more
            // than" show that the size was the reason, not the zeros inside.
            File.WriteAllBytes(path, new byte[SaveDataFormat.Limits.MaxBytes + 1]);
            Assert.False(SaveDataFormat.TryReadFile(path, out _, out var error));
            Assert.Contains("more than", error);

            // A missing file is answered like a bad one, with false and a message instead of an
            // exception.
            Assert.False(SaveDataFormat.TryReadFile(Path.Combine(dir.FullName, "missing.dat"), out _, out error));
            Assert.Contains("cannot be read", error);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
