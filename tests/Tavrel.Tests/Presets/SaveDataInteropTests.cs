namespace Tavrel.Tests.Presets;

/// <summary>The record file and .NET's standard binary formatter, both ways, on the program's own types.</summary>
public class SaveDataInteropTests
{
    [Theory]
    [MemberData(nameof(SaveDataSamples.Names), MemberType = typeof(SaveDataSamples))]
    public void The_writer_produces_the_formatters_bytes(string sample)
    {
        var data = SaveDataSamples.ByName(sample);
        Assert.Equal(StandardFormatter.Serialize(data), SaveDataFormat.Write(data));
    }

    [Theory]
    [MemberData(nameof(SaveDataSamples.Names), MemberType = typeof(SaveDataSamples))]
    public void A_record_the_formatter_writes_loads(string sample)
    {
        var data = SaveDataSamples.ByName(sample);
        Assert.True(SaveDataFormat.TryRead(StandardFormatter.Serialize(data), out var read, out var error), error);
        Assert.Equal(SaveDataSamples.Describe(data), SaveDataSamples.Describe(read!));
    }

    [Theory]
    [MemberData(nameof(SaveDataSamples.Names), MemberType = typeof(SaveDataSamples))]
    public void A_record_written_here_deserialises_with_the_formatter(string sample)
    {
        var data = SaveDataSamples.ByName(sample);
        var back = Assert.IsType<SaveData>(StandardFormatter.Deserialize(SaveDataFormat.Write(data)));
        Assert.Equal(SaveDataSamples.Describe(data), SaveDataSamples.Describe(back));
    }

    [Fact]
    public void The_record_names_the_assembly_the_types_live_in()
    {
        // The writer names a fixed library; the formatter names the real one. They must agree,
        // or records written here would name an assembly version that does not exist.
        Assert.Equal(SaveDataFormat.Library, typeof(SaveData).Assembly.FullName);
    }
}
