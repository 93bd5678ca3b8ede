using Engine.Backend;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Engine.Tests.Backend;

/// <summary>
/// The painter's kept UI picture in a real window: it must look like the UI drawn afresh,
/// and it must never outlive a change, whether of a control or of a texture's pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiFrameCacheWindowTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    // The kept picture stores premultiplied colour in 8 bits: one level of rounding.
    private const int Tolerance = 1;
    private RaylibUiPainter? _painter;
    private RaylibUiPainter? _direct;
    private RaylibUiPainter? _kept;

    [SkippableFact]
    public void The_kept_picture_matches_drawing_afresh_and_follows_every_change()
    {
        Skip.If(window.SkipReason != null, window.SkipReason);
        var world = new World();
        world.GetOrAddSystem<InputSystem>().Source = new ScriptedInputSource();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var parts = UiSamplePanel.Build(canvas);
        var ui = world.GetOrAddSystem<UiSystem>();
        using var direct = _direct = new RaylibUiPainter();
        using var kept = _kept = new RaylibUiPainter { CacheFrames = true };
        var host = window.Host!;
        _painter = direct;
        host.DrawUi = _ => ui.Draw(_painter!);
        try
        {
            var fresh = window.Frame(world);
            _painter = kept;
            AssertSame(fresh, window.Frame(world), "the frame that fills the picture");
            AssertSame(fresh, window.Frame(world), "a frame served from the picture");
            // raylib keeps the multisampling of an earlier window in the process: such a
            // window keeps its picture multisampled too, with the same smooth edges.
            Assert.Equal(1, kept.CacheRedraws);

            parts.Save.Interactable = false;
            AssertChangeShows(world, fresh, "a button switched off");
            Assert.Equal(2, kept.CacheRedraws);
            // A change in one corner redraws that corner only; the rest of the picture stays.
            Assert.Equal(1, kept.CachePartialRedraws);
            var shown = window.Frame(world);
            parts.Save.SceneObject.SetActive(false);
            AssertChangeShows(world, shown, "a button taken away");
            Assert.Equal(2, kept.CachePartialRedraws);

            // Same texture object, same place: only its version says the pixels changed.
            var atlas = world.FindAll<RawImage>().Select(r => r.Texture).OfType<Texture2D>().First();
            var before = window.Frame(world);
            var pixels = atlas.GetPixels32();
            Array.Fill(pixels, new Color32(250, 20, 20, 255));
            atlas.SetPixels32(pixels);
            atlas.Apply();
            AssertChangeShows(world, before, "a texture's new pixels");
        }
        finally
        {
            host.DrawUi = null;
        }
    }

    // The next kept frame differs from the last picture and looks like the UI drawn afresh.
    private void AssertChangeShows(World world, Texture2D previous, string change)
    {
        _painter = _kept;
        var changed = window.Frame(world);
        _painter = _direct;
        var fresh = window.Frame(world);
        _painter = _kept;
        Assert.True(Differing(previous, changed) > 50, $"{change} is not shown: the old picture was kept");
        AssertSame(fresh, changed, change);
    }

    // On a multisampled screen the kept picture is drawn into its own multisampled buffer and
    // resolved, so shape edges may come out smoother than the straight drawing; only edge
    // pixels may differ, a few per cent of the frame at most.
    private static void AssertSame(Texture2D expected, Texture2D actual, string what)
    {
        var differing = Differing(expected, actual);
        var allowed = Gl.Samples() > 1 ? expected.Pixels.Length * 4 / 100 : 0;
        Assert.True(differing <= allowed, $"{what}: {differing} pixels differ by more than {Tolerance} (at most {allowed} may)");
    }

    private static int Differing(Texture2D a, Texture2D b)
    {
        var count = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            Color32 p = a.Pixels[i], q = b.Pixels[i];
            if (Math.Abs(p.r - q.r) > Tolerance || Math.Abs(p.g - q.g) > Tolerance || Math.Abs(p.b - q.b) > Tolerance) count++;
        }
        return count;
    }
}
