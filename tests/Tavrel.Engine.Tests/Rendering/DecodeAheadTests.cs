/*
 * Tests the background decoding of textures that were made from PNG data without being decoded.
 * Textures are queued from the test's thread, which then waits by polling and never decodes them
 * itself. One test compares the resulting pixels, the other the state and thread in which a queued
 * callback ran.
 */
using System.Diagnostics;
using Engine.Rendering;

namespace Tavrel.Engine.Tests.Rendering;

public sealed class DecodeAheadTests
{
    [Fact]
    public void Queued_textures_are_decoded_in_the_background_to_the_same_pixels()
    {
        var pixels = Enumerable.Range(0, 64 * 32).Select(i => new Color32((byte)i, (byte)(i >> 8), 7, 255)).ToArray();
        var png = PngCodec.Encode(pixels, 64, 32);
        var textures = Enumerable.Range(0, 8).Select(i => Texture2D.FromPngLazy(png, $"layer {i}")!).ToArray();
        Assert.All(textures, t => Assert.False(t.IsDecoded));

        foreach (var t in textures) DecodeAhead.Enqueue(t);

        // Polls IsDecoded and leaves Pixels alone, because reading Pixels would decode on this
        // thread and hide a queue that does nothing. The 30 seconds only bound a failing run.
        var clock = Stopwatch.StartNew();
        while (!textures.All(t => t.IsDecoded) && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
        Assert.All(textures, t => Assert.True(t.IsDecoded, $"{t.Name} was not decoded in the background"));
        Assert.All(textures, t => Assert.Equal(pixels, t.Pixels));
    }

    [Fact]
    public void Work_queued_with_a_texture_runs_in_the_background_on_its_decoded_pixels_even_when_already_decoded()
    {
        var pixels = Enumerable.Range(0, 16 * 16).Select(i => new Color32((byte)i, 1, 2, 255)).ToArray();
        var png = PngCodec.Encode(pixels, 16, 16);
        var lazy = Texture2D.FromPngLazy(png, "lazy")!;
        // Has nothing left to decode, yet its callback must still run on another thread and not
        // inside Enqueue.
        var decoded = Texture2D.FromPng(png, "decoded")!;
        var frameThread = Environment.CurrentManagedThreadId;
        // Written by background threads while this one reads Count, so it has to be a concurrent
        // collection.
        var seen = new System.Collections.Concurrent.ConcurrentDictionary<string, (bool Decoded, bool Background)>();

        foreach (var t in new[] { lazy, decoded })
            DecodeAhead.Enqueue(t, x => seen[x.Name] = (x.IsDecoded, Environment.CurrentManagedThreadId != frameThread));

        var clock = Stopwatch.StartNew();
        while (seen.Count < 2 && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
        Assert.Equal((true, true), seen["lazy"]);
        Assert.Equal((true, true), seen["decoded"]);
    }
}
