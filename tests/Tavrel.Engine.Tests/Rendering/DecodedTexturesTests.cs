/*
 * Tests how decoded pixels are dropped and brought back for textures that can be rebuilt from
 * their PNG. One test shrinks the shared budget to force a release; the others call ReleasePixels
 * directly. Between them they hold that untouched images decode again to the same pixels, that
 * edited ones keep theirs, and that arrays already handed out are not disturbed.
 */
using Engine.Rendering;
using Tavrel.Engine.Tests.Support;

namespace Tavrel.Engine.Tests.Rendering;

/// <summary>
/// The budget of decoded images is one for the whole process, so these tests change it only
/// while no other test runs.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class DecodedTexturesTests
{
    private static readonly Color32[] Pixels = Enumerable.Range(0, 32 * 16).Select(i => new Color32((byte)i, (byte)(i >> 3), 9, 255)).ToArray();
    private static readonly byte[] Png = PngCodec.Encode(Pixels, 32, 16);
    /// <summary>
    /// Four bytes per pixel, 2048 for one image, so a budget of 3 * Bytes has room for exactly
    /// three.
    /// </summary>
    private const long Bytes = 32 * 16 * 4;

    [Fact]
    public void Over_budget_the_least_recently_used_let_their_pixels_go_and_decode_again_when_read()
    {
        var budget = DecodedTextures.BudgetBytes;
        try
        {
            DecodedTextures.BudgetBytes = 3 * Bytes;
            var t = Enumerable.Range(0, 4).Select(i => Texture2D.FromPngLazy(Png, $"image {i}")!).ToArray();
            t[0].Decode();
            t[1].Decode();
            t[2].Decode();
            t[0].Touch(); // read again: the oldest is now t[1]
            t[3].Decode();

            // IsDecoded is read before any Pixels, since reading Pixels decodes the image again,
            // as the next lines rely on.
            Assert.Equal(new[] { true, false, true, true }, t.Select(x => x.IsDecoded));
            Assert.True(DecodedTextures.Bytes <= 3 * Bytes);
            Assert.Equal(Pixels, t[1].Pixels);
            Assert.True(t[1].IsDecoded);
        }
        finally
        {
            DecodedTextures.BudgetBytes = budget;
        }
    }

    [Theory]
    [InlineData("block written")]
    [InlineData("pixels applied")]
    public void A_texture_whose_pixels_were_changed_never_lets_them_go(string change)
    {
        var texture = Texture2D.FromPngLazy(Png, "painted")!;
        var red = new Color32(255, 0, 0, 255);
        if (change == "block written") texture.SetPixels32(0, 0, 1, 1, new[] { red });
        else
        {
            // This writes to the array behind the texture's back; Apply is the call through which
            // the texture can learn of it.
            texture.Pixels[0] = red;
            texture.Apply();
        }

        Assert.False(texture.CanReleasePixels);
        // Must do nothing here: the PNG still holds the old picture, so a release would lose the
        // red pixel.
        texture.ReleasePixels();
        Assert.True(texture.IsDecoded);
        Assert.Equal(red, texture.GetPixel(0, 0));
    }

    [Fact]
    public void A_released_texture_reads_the_same_pixels_and_arrays_handed_out_stay_whole()
    {
        var texture = Texture2D.FromPngLazy(Png, "layer")!;
        var first = texture.Pixels;
        texture.ReleasePixels();

        Assert.False(texture.IsDecoded);
        // The release may drop the texture's own hold on the array but must not clear or reuse it
        // while a caller keeps it.
        Assert.Equal(Pixels, first);
        Assert.Equal(Pixels, texture.Pixels);
    }
}
