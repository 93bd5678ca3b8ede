/*
 * Checks that a bundle load refuses entries and images whose headers state false sizes, and that
 * the writer keeps to the reader's limit. xUnit makes a new instance for each test case, so the
 * constructor gives each one a good bundle called orc with four assets. The load tests damage or
 * replace that bundle first and only then open a manager on it. They compare allocation before and
 * after the load, read the captured error lines, and load a sound asset to show that it still
 * comes through.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Services;
using Tavrel.Engine.Tests.Support;

namespace Tavrel.Engine.Tests.Assets;

// Sizes in a bundle file are claims: each lie is refused with one line, costs memory in
// proportion to the file rather than to the claim, and leaves the other assets loadable.
[Collection(AllocationCollection.Name)]
public sealed class BundleClaimedSizeTests : IDisposable
{
    private const uint MiB = 1024 * 1024;
    private readonly TestPack _pack = new();

    public BundleClaimedSizeTests()
    {
        _pack.Write(new BundleWriter("orc")
            .AddTexture("Skin", TestPack.Noise(200, 200)) // about 160 kB stored, too much for deflate's best to rule out 100 MiB
            .AddText("Notes", string.Concat(Enumerable.Repeat("line\n", 200)))
            .AddMesh("Helm", TestPack.Triangle("Helm"))
            .AddConfigJson("OrcConfig", "{\"scale\":1.5}"));
        _pack.WriteManifest("orc");
    }

    public void Dispose() => _pack.Dispose();

    /// <summary>
    /// These are the four assets the constructor writes, so the two lists must stay in step: the
    /// lie test loads the ones it did not damage from here.
    /// </summary>
    private static readonly (AssetKind Kind, string Name)[] Assets =
        { (AssetKind.Texture, "Skin"), (AssetKind.Text, "Notes"), (AssetKind.Mesh, "Helm"), (AssetKind.Config, "OrcConfig") };

    /// <summary>
    /// Each row lies about one of the two sizes and passes null for the other. Deflate expands at
    /// most about 1032 to 1, so 160 kB stored could still give 100 MiB and Skin is only caught by
    /// what really comes out, while Notes is 1000 bytes of text and can never reach 10 MiB.
    /// </summary>
    public static TheoryData<string, string, uint?, uint?, string> Lies => new()
    {
        { "a stored PNG claiming 100 MiB", "texture/Skin.png", 100 * MiB, null, "fewer than the 104857600 its header claims" },
        { "a text claiming more than any entry may hold", "text/Notes.txt", 200 * MiB, null, "more than the 16777216 such an entry may hold" },
        { "a text claiming more than its deflate data can give", "text/Notes.txt", 10 * MiB, null, "more than deflate can give" },
        { "a text claiming less than its deflate data gives", "text/Notes.txt", 10, null, "does not match its checksum" },
        { "a mesh claiming more stored bytes than the file has", "mesh/Helm.mesh", null, 50 * MiB, "more than the whole file holds" },
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public void An_entry_whose_header_lies_about_its_size_is_refused_alone_without_allocating_the_claim(
        string what, string entry, uint? claimed, uint? stored, string reason)
    {
        ZipHeaders.SetSizes(_pack.BundlePath("orc"), entry, claimed, stored);
        var (kind, name) = BundleLayout.Parse(entry)!.Value;
        using var manager = _pack.Manager();
        using var log = Log.Capture();

        for (var attempt = 0; attempt < 2; attempt++) // the second is answered from the remembered refusal
        {
            // This counter covers all threads, so work the load hands to another thread is counted
            // too, and so is anything else that runs meanwhile.
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var op = Pump.Finish(manager.LoadAssetAsync("orc", name, kind));
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            Assert.True(op.Asset == null, what);
            Assert.True(allocated < 2 * MiB, $"{what}: {allocated} bytes allocated");
        }
        Assert.Equal(2, log.Errors.Count);
        Assert.All(log.Errors, line =>
        {
            Assert.Contains("bundle orc", line);
            Assert.Contains(entry, line);
            Assert.Contains(reason, line);
        });

        foreach (var (otherKind, otherName) in Assets.Where(a => a.Name != name))
            Assert.Null(Pump.Finish(manager.LoadAssetAsync("orc", otherName, otherKind)).Error);
        // The count is still the two refusals, so loading the sound assets added no line.
        Assert.Equal(2, log.Errors.Count);
    }

    [Theory]
    [InlineData(60000, 60000, false)]
    [InlineData(60000, 60000, true)]
    [InlineData(4000, 4000, false)] // within the caps, but far more than the file's bytes can hold
    public void A_texture_whose_header_claims_a_huge_image_is_refused_before_decoding(int width, int height, bool lazy)
    {
        // Decoded at four bytes a pixel, 4000 × 4000 would take 64 MB and 60000 × 60000 over 14
        // GB, so the 2 MiB limit below cannot be met once a pixel array is made.
        var png = TestPack.WithClaimedSize(TestPack.Checker(16, 16).EncodeToPng(), width, height);
        _pack.Write(new BundleWriter("orc").Add(AssetKind.Texture, "Huge", png).AddText("Notes", "still here"));
        using var manager = _pack.Manager();
        manager.LazyTextureDecode = lazy;
        using var log = Log.Capture();

        var before = GC.GetTotalAllocatedBytes(precise: true);
        var op = Pump.Finish(manager.LoadAssetAsync("orc", "Huge", AssetKind.Texture));
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Null(op.Asset);
        Assert.True(allocated < 2 * MiB, $"{allocated} bytes allocated");
        var line = Assert.Single(log.Errors);
        Assert.Contains("bundle orc", line);
        Assert.Contains($"{width} × {height} pixels", line);
        Assert.Equal("still here", Assert.IsType<TextAsset>(Pump.Finish(manager.LoadAssetAsync("orc", "Notes", AssetKind.Text)).Asset).Text);
    }

    [Fact]
    public void The_writer_refuses_an_entry_larger_than_a_reader_accepts()
    {
        var writer = new BundleWriter("big");
        // The limit itself is allowed and one byte more is not; the same writer must stay usable
        // after the refusal.
        Assert.Throws<ArgumentException>(() => writer.Add(AssetKind.Text, "Huge", new byte[BundleLayout.MaxEntryBytes + 1]));
        writer.Add(AssetKind.Text, "Fits", new byte[BundleLayout.MaxEntryBytes]);
    }
}
