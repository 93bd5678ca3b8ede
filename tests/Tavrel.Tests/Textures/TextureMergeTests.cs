/*
 * Checks how the texture manager merges the layers of a character into one 1024 by 1024 atlas:
 * blend order, pauses between frames, waiting for loads, stopped or failing runs, and merges on
 * several threads. Each test builds its own fixture, sets up the fake loader's answers before the
 * step that would request them, and then applies a character or edits a layer. Nothing loads until
 * the world is stepped, so the tests step frames until the manager is ready. They then compare
 * single atlas pixels, found through AtlasIndex, or the whole pixel array.
 */
using Engine.Rendering;
using Engine.Services;
using Tavrel;

namespace Tavrel.Tests.Textures;

public class TextureMergeTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    // Atlas index of pixel j of a layer's rectangle.
    private static int AtlasIndex(AbstractTexture slot, int j) => slot.x + 1024 * slot.y + j + (1024 - slot.width) * (j / slot.width);

    [Fact]
    public void FirstApplyMergesEveryLayerAndEndsInOrder()
    {
        var f = new TextureManagerFixture();
        f.Loader.SetTexture("Skin/0/0", TextureManagerFixture.Solid(TextureType.Skin, White));
        // Pixel 641 of the 640-wide hair layer is column 1 of row 1, so the index only comes out
        // right if the jump to the next atlas row is counted: 641 + (1024 - 640) * 1 = 1025 past
        // the rectangle's corner.
        f.Loader.SetTexture("Hair/0/0", TextureManagerFixture.Sparse(TextureType.Hair, (641, new Color32(0, 128, 255, 128))));
        var config = f.Character("human", TextureType.Skin, TextureType.Hair, TextureType.Cloak);
        var seen = new List<(bool Ready, bool OnBody)>();
        // The handler records the state at the moment of the event. The expected pair (false,
        // true) means that listeners find the new atlas already on the body while the manager
        // still reports itself busy.
        f.Manager.OnTextureChanged += (_, _) =>
            seen.Add((f.Manager.IsReady, TextureManagerFixture.Renderer(config, "Body").Material!.MainTexture == f.Manager.GetMergedTexture()));

        Assert.False(f.Manager.IsReady);
        f.Apply(config);

        var atlas = f.Manager.GetMergedTexture()!;
        Assert.Equal((1024, 1024), (atlas.Width, atlas.Height));
        // The example pixel: alpha is blended like the colour channels.
        Assert.Equal(new Color32(127, 191, 255, 191), atlas.Pixels[AtlasIndex(f.Slot(TextureType.Hair), 641)]);
        // Atlas pixel 0 shows the skin alone, since the sparse hair paints nothing but its pixel
        // 641.
        Assert.Equal(White, atlas.Pixels[0]);
        Assert.Equal(new[] { (false, true) }, seen);
        Assert.Same(atlas, f.Preview.Texture);
        // The event comes before the release of unused assets, and each happens once for the
        // merge.
        Assert.Equal(new[] { "changed", "release" }, f.Events);
        Assert.Empty(f.Manager.mergeTypes);
        Assert.Null(f.Manager.mergeCoroutine);
        foreach (var part in new[] { "Body", "RobeShort", "RobeLong" })
            Assert.Same(atlas, TextureManagerFixture.Renderer(config, part).Material!.MainTexture);
        // The cloak has a texture of its own, so its renderer must not receive the atlas, unlike
        // the three parts above.
        Assert.NotSame(atlas, TextureManagerFixture.Renderer(config, "Cloak").Material?.MainTexture);
    }

    [Fact]
    public void LayersBlendInAscendingOrderAndEqualOrdersKeepConfigOrder()
    {
        var f = new TextureManagerFixture();
        // Every face layer paints pixel 0 of the face rectangle; beard and face feature share order 3.
        var colours = new Dictionary<TextureType, Color32>
        {
            [TextureType.Hair] = Red,
            [TextureType.Eyebrow] = Blue,
            [TextureType.Beard] = Green,
            [TextureType.FaceFeature] = new(9, 9, 9, 255),
        };
        // Pixel 0 is painted by every layer here and shows which one is blended last. Pixel 1
        // settles the tie between the two layers of equal order, once the hair texture is replaced
        // below by one that leaves it transparent.
        foreach (var (t, c) in colours) f.Loader.SetTexture(TextureManagerFixture.PathOf(t, 0, 0), TextureManagerFixture.Sparse(t, (0, c), (1, c)));
        // Pixel 1: hair is transparent there, so the later of beard / face feature in config order shows.
        f.Loader.SetTexture("Hair/0/0", TextureManagerFixture.Sparse(TextureType.Hair, (0, Red)));
        // Face feature stands before beard on purpose: with equal orders the sort must be stable,
        // so the beard is blended second and pixel 1 ends green. Hair is listed early but still
        // sorts last, which makes pixel 0 red.
        var config = f.Character("human", TextureType.Skin, TextureType.Hair, TextureType.FaceFeature, TextureType.Eyebrow, TextureType.Beard);
        f.Apply(config);

        var order = f.Manager.sortTextures.Select(s => s.Type).ToArray();
        Assert.Equal(new[] { TextureType.Skin, TextureType.Eyebrow, TextureType.FaceFeature, TextureType.Beard, TextureType.Hair }, order);
        var atlas = f.Manager.GetMergedTexture()!.Pixels;
        Assert.Equal(Red, atlas[AtlasIndex(f.Slot(TextureType.Hair), 0)]);
        Assert.Equal(Green, atlas[AtlasIndex(f.Slot(TextureType.Hair), 1)]);
    }

    [Fact]
    public void TransparentLayersLeaveTheSkinAsItIs()
    {
        var f = new TextureManagerFixture();
        var skin = TextureManagerFixture.Solid(TextureType.Skin, new Color32(10, 20, 30, 255));
        // One odd pixel in the plain skin makes a shifted or misaligned copy show up in the
        // comparison of the whole array.
        skin.Pixels[12345] = Red;
        f.Loader.SetTexture("Skin/0/0", skin);
        foreach (var t in new[] { TextureType.Torso, TextureType.Pants, TextureType.Eye })
            f.Loader.SetTexture(TextureManagerFixture.PathOf(t, 0, 0), TextureManagerFixture.Sparse(t));
        f.Apply(f.Character("human", TextureType.Skin, TextureType.Torso, TextureType.Pants, TextureType.Eye));
        Assert.Equal(skin.Pixels, f.Manager.GetMergedTexture()!.Pixels);
    }

    /// <summary>
    /// The pixel count starts again after a pause. In the last row eye, pants and torso add up to
    /// 4,096 + 294,912 + 524,288 = 823,296 and pause; long robe and belt then add only 425,984 and
    /// finish in the same frame. A trailing 0 stands for a pause that falls after the last layer,
    /// leaving a frame with nothing to blend.
    /// </summary>
    public static TheoryData<TextureType[], int[]> PausePoints => new()
    {
        // Layers after the skin, and how many are blended in each frame the merge runs.
        { new[] { TextureType.Torso }, new[] { 1, 0 } },                                    // 524,288: pauses after the torso
        { new[] { TextureType.Eyebrow, TextureType.Scar }, new[] { 2 } },                  // 491,520: no pause
        { new[] { TextureType.Pants, TextureType.Torso, TextureType.Eye }, new[] { 3, 0 } }, // sorted: eye, pants, torso
        { new[] { TextureType.Eyebrow, TextureType.Scar, TextureType.Beard, TextureType.Hair }, new[] { 3, 1 } }, // 737,280 after the beard
        { new[] { TextureType.Eyebrow, TextureType.Cloak, TextureType.Scar }, new[] { 2 } }, // the cloak does not count
        { new[] { TextureType.Eye, TextureType.Torso, TextureType.Belt, TextureType.Pants, TextureType.RobeLong }, new[] { 3, 2 } }, // eye, pants, torso | long robe, belt
    };

    [Theory]
    [MemberData(nameof(PausePoints))]
    public void MergePausesAfterTheLayerThatPassesHalfAMillionPixels(TextureType[] layers, int[] perFrame)
    {
        var f = new TextureManagerFixture();
        // Every layer paints one pixel of its own (layers share rectangles, so the pixel depends on the type).
        int Marker(TextureType t) => TextureManagerFixture.Sizes[t].W * TextureManagerFixture.Sizes[t].H - 1 - (int)Math.Log2((int)t);
        // Markers count back from the last pixel of the rectangle by the base-2 logarithm of the
        // enum value, so layers whose values are different powers of two never paint over each
        // other's marker, even in a shared rectangle.
        foreach (var t in layers) f.Loader.SetTexture(TextureManagerFixture.PathOf(t, 0, 0), TextureManagerFixture.Sparse(t, (Marker(t), Red)));
        var config = f.Character("human", new[] { TextureType.Skin }.Concat(layers).ToArray());
        f.Apply(config);
        // The skin sorts first and is the base of the atlas, and the cloak is never blended, so
        // neither has a marker to look for.
        var blended = f.Manager.sortTextures.Skip(1).Where(s => s.Type != TextureType.Cloak).ToArray();
        // Makes sure that every marker does reach the atlas buffer, without which the counts per
        // frame below would mean nothing.
        Assert.All(blended, s => Assert.Equal(Red, f.Manager.changedPixels[AtlasIndex(s, Marker(s.Type))]));

        // A second apply finds every texture cached: the frames it takes are the pauses alone.
        f.StartApply(config);
        // The first count is taken before any step, because the cached merge already runs up to
        // its first pause inside StartApply. Markers left by the first merge don't disturb it, as
        // the skin is written over them before the layers are blended again.
        var counts = new List<int>();
        do
        {
            // Subtracting the sum of the earlier counts leaves the layers blended since the last
            // look. For 3 and then 4 red markers in total, the list becomes 3, 1.
            counts.Add(blended.Count(s => f.Manager.changedPixels[AtlasIndex(s, Marker(s.Type))] == Red) - counts.Sum());
            if (f.Manager.IsReady) break;
            f.World.Step(1 / 60f);
        } while (true);
        Assert.Equal(perFrame, counts);
    }

    [Fact]
    public void MergeWaitsForChangedLayersAndTheCloakButNeverBlendsTheCloak()
    {
        var f = new TextureManagerFixture();
        f.Loader.SetTexture("Cloak/0/0", TextureManagerFixture.Solid(TextureType.Cloak, Red));
        f.Loader.Withheld.Add("Cloak/0/0");
        var config = f.Character("human", TextureType.Skin, TextureType.Cloak);
        f.StartApply(config);
        // Five frames are more than the loader needs to answer for the skin, so only the withheld
        // cloak can still be holding the merge back.
        for (var i = 0; i < 5; i++) f.World.Step(1 / 60f);
        Assert.False(f.Manager.IsReady);
        Assert.Null(f.Manager.GetMergedTexture());

        f.Loader.Withheld.Clear();
        f.StepUntil(() => f.Manager.IsReady);
        // The cloak is solid red, so a single blended pixel of it would be found here.
        Assert.DoesNotContain(Red, f.Manager.GetMergedTexture()!.Pixels);
    }

    [Fact]
    public void LayerOutsideTheWaitListIsWaitedForInsteadOfReadMissing()
    {
        var f = new TextureManagerFixture();
        // Four variants keep variant 0 from being a neighbour of variant 2, and five colours make
        // colour 3 a valid choice.
        f.Loader.With(TextureType.Beard, 4, 5);
        var config = f.Character("human", TextureType.Skin, TextureType.Eye, TextureType.Beard);
        f.Apply(config);
        // The beard on variant 2, colour 3: its neighbours are loaded, variant 0 in colour 3 is not.
        f.Slot(TextureType.Beard).SelectedTexture = 2;
        f.Slot(TextureType.Beard).SelectedColor = 3;
        f.StepUntil(() => f.Slot(TextureType.Beard).IsReady);
        // Precondition of the test: if this texture were cached already, the merge would have
        // nothing to wait for.
        Assert.False(f.Slot(TextureType.Beard).textureCache.ContainsKey("Beard/0/3"));

        f.Loader.SetTexture("Beard/0/3", TextureManagerFixture.Sparse(TextureType.Beard, (0, Blue)));
        f.Loader.Withheld.Add("Beard/0/3");
        // The eye moves on to its next variant, while the beard goes back to variant 0 and keeps
        // colour 3. That makes Beard/0/3 the texture needed, though the beard is not among the
        // layers being stepped.
        f.Manager.OnNextTexture(new[] { TextureType.Eye }, new[] { TextureType.Beard });
        for (var i = 0; i < 5; i++) f.World.Step(1 / 60f);
        Assert.False(f.Manager.IsReady);

        f.Loader.Withheld.Clear();
        f.StepUntil(() => f.Manager.IsReady);
        Assert.Equal(Blue, f.Manager.GetMergedTexture()!.Pixels[AtlasIndex(f.Slot(TextureType.Beard), 0)]);
    }

    [Fact]
    public void LayerThatLoadedWithoutATextureIsPassedOver()
    {
        var f = new TextureManagerFixture();
        // The load is answered, but with null. The slot therefore counts as loaded, and the merge
        // has to skip it rather than wait for a texture.
        f.Loader.SetTexture("Hair/0/0", null);
        f.Loader.SetTexture("Skin/0/0", TextureManagerFixture.Solid(TextureType.Skin, White));
        f.Apply(f.Character("human", TextureType.Skin, TextureType.Hair));
        Assert.All(f.Manager.GetMergedTexture()!.Pixels, p => Assert.Equal(White, p));
    }

    [Fact]
    public void TextureOfTheWrongSizeIsLoggedAndLeftOut()
    {
        var f = new TextureManagerFixture();
        f.Loader.SetTexture("Skin/0/0", TextureManagerFixture.Solid(TextureType.Skin, White));
        // The hair rectangle is 640 by 384, so an 8 by 8 texture has far too few pixels to be read
        // through it.
        f.Loader.SetTexture("Hair/0/0", new Texture2D(8, 8));
        using var log = Log.Capture();
        f.Apply(f.Character("human", TextureType.Skin, TextureType.Hair));
        Assert.Contains(log.Errors, l => l.Contains("Hair") && l.Contains("does not fit"));
        Assert.All(f.Manager.GetMergedTexture()!.Pixels, p => Assert.Equal(White, p));
    }

    [Fact]
    public void SecondApplyReusesTheSlotsAndTheirChoices()
    {
        var f = new TextureManagerFixture();
        var human = f.Character("human", TextureType.Skin, TextureType.Hair);
        var orc = f.Character("orc", TextureType.Skin, TextureType.Hair);
        f.Apply(human);
        var hair = f.Slot(TextureType.Hair);
        // Steps the human's hair from variant 0 to 1, a choice that must survive the visit to the
        // other character.
        f.Manager.OnNextTexture(new[] { TextureType.Hair }, null);
        f.StepUntil(() => f.Manager.IsReady);
        f.Apply(orc);
        // Slots belong to one character each, so the orc's hair does not share the human's
        // selection.
        Assert.NotSame(hair, f.Slot(TextureType.Hair));
        f.Apply(human);
        Assert.Same(hair, f.Slot(TextureType.Hair));
        Assert.Equal(1, hair.SelectedTexture);
    }

    [Fact]
    public void ApplyStoppedByANewerOneNeverReachesItsShaderStep()
    {
        var f = new TextureManagerFixture();
        var human = f.Character("human", TextureType.Skin);
        var orc = f.Character("orc", TextureType.Skin);
        // Holding back the skin keeps the first application waiting in its merge. Both characters
        // use the same path, so it must be let through again before the second one is applied.
        f.Loader.Withheld.Add("Skin/0/0");
        var first = f.StartApply(human);
        f.World.Step(1 / 60f);
        f.Loader.Withheld.Clear();
        f.Apply(orc);
        Assert.True(first.IsDone);
        // The shader family is recorded only after the merge, so a missing entry shows that the
        // stopped task did not carry on. The single pair of events below likewise belongs to the
        // orc alone.
        Assert.False(f.Manager.CharacterShaders.ContainsKey("human"));
        Assert.True(f.Manager.CharacterShaders.ContainsKey("orc"));
        Assert.Equal(new[] { "changed", "release" }, f.Events);
    }

    [Theory]
    [InlineData("first merge")]
    [InlineData("edit merge")]
    public void AMergeThatThrowsIsLoggedAndTheNextEditMergesAgain(string which)
    {
        var f = new TextureManagerFixture();
        f.Loader.SetTexture("Skin/0/0", TextureManagerFixture.Solid(TextureType.Skin, White));
        f.Loader.SetTexture("Hair/2/0", TextureManagerFixture.Sparse(TextureType.Hair, (0, Red)));
        var config = f.Character("human", TextureType.Skin, TextureType.Hair);
        var body = TextureManagerFixture.Renderer(config, "Body");
        using var log = Log.Capture();
        // The fault strikes while the merge unloads textures. Set before Apply it breaks the first
        // merge; set after it, further down, it breaks the merge of an edit to a character that
        // already has an atlas.
        if (which == "first merge") f.Loader.UnloadFault = new InvalidOperationException("broken pixels");
        f.Apply(config);
        if (which == "edit merge")
        {
            f.Loader.UnloadFault = new InvalidOperationException("broken pixels");
            f.Manager.OnNextTexture(new[] { TextureType.Hair }, null);
            f.StepUntil(() => f.Manager.IsReady);
        }
        // Taken after the failure: the body must go on showing what the manager still holds as its
        // merged texture, with no half-made atlas put on it.
        var shown = body.Material!.MainTexture;

        Assert.True(f.Manager.IsReady);
        Assert.Contains(log.Errors, l => l.Contains("skin atlas of \"human\""));
        Assert.Null(f.Manager.mergeCoroutine);
        Assert.Empty(f.Manager.mergeTypes);
        // A failed merge raises no event and releases nothing, so in the edit case only the pair
        // from the successful first apply remains.
        Assert.Equal(which == "first merge" ? Array.Empty<string>() : new[] { "changed", "release" }, f.Events);
        Assert.Same(shown, f.Manager.GetMergedTexture());

        f.Loader.UnloadFault = null;
        f.Manager.OnNextTexture(new[] { TextureType.Hair }, null);
        f.StepUntil(() => f.Manager.IsReady);
        var atlas = f.Manager.GetMergedTexture()!;
        Assert.NotSame(shown, atlas);
        Assert.Same(atlas, body.Material!.MainTexture);
        // A failed merge does not take back the selection. After a broken first merge the hair
        // goes from 0 to 1; after a broken edit, which had already reached 1, it goes to 2, whose
        // first pixel is red.
        Assert.Equal(which == "first merge" ? 1 : 2, f.Slot(TextureType.Hair).SelectedTexture);
        var hairPixel = atlas.Pixels[AtlasIndex(f.Slot(TextureType.Hair), 0)];
        Assert.Equal(which == "first merge" ? f.Loader.TextureFor("Hair/1/0")!.Pixels[0] : Red, hairPixel);
    }

    [Fact]
    public void AnApplicationThatThrowsLetsTheWaitingStartUpGoOnAndTheCharacterCanBeAppliedAgain()
    {
        var f = new TextureManagerFixture();
        var config = f.Character("human", TextureType.Skin, TextureType.Hair);
        f.Loader.ParseFault = new InvalidOperationException("broken catalogue");
        using var log = Log.Capture();
        // Started by another component, as the config manager starts it.
        var starter = new Engine.Scene.SceneObject("ConfigManager").AddComponent<Tavrel.Tests.TaskStarter>();
        var apply = starter.StartTask(f.Manager.ApplyConfig(config));
        f.StepUntil(() => apply.IsDone);

        // The exception is logged inside the application instead of reaching the starter, and the
        // manager becomes ready all the same; otherwise whoever waits for it at start-up would
        // wait forever.
        Assert.True(f.Manager.IsReady);
        Assert.Contains(log.Errors, l => l.Contains("Applying the character \"human\" failed"));

        f.Loader.ParseFault = null;
        f.Apply(config);
        f.Manager.OnNextTexture(new[] { TextureType.Hair }, null);
        f.StepUntil(() => f.Manager.IsReady);
        Assert.Equal(1, f.Slot(TextureType.Hair).SelectedTexture);
        Assert.Same(f.Manager.GetMergedTexture(), TextureManagerFixture.Renderer(config, "Body").Material!.MainTexture);
    }

    [Fact]
    public void MergesInSeveralWorldsOnSeveralThreadsAtOnceEachGiveTheAtlasOfAMergeAlone()
    {
        // Every pixel of every layer is blended (random colours, partial alpha), so each band
        // of the compose, on whichever thread it runs, shows in the result.
        static uint[] Merge()
        {
            var f = new TextureManagerFixture();
            // The fixed seed gives every call the same textures, so any two results must be equal
            // bit for bit. The order of the layers and of the draws is part of that.
            var rng = new Random(11);
            var layers = new[] { TextureType.Skin, TextureType.Hair, TextureType.Torso, TextureType.Pants, TextureType.Glove, TextureType.Eye };
            foreach (var type in layers)
            {
                var texture = TextureManagerFixture.Solid(type, default);
                for (var i = 0; i < texture.Pixels.Length; i++)
                    texture.Pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), type == TextureType.Skin ? (byte)255 : (byte)rng.Next(256));
                f.Loader.SetTexture(TextureManagerFixture.PathOf(type, 0, 0), texture);
            }
            f.Apply(f.Character("human", layers));
            // Each four-byte colour is viewed as one uint, which lets the results be compared as
            // plain spans.
            return System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(f.Manager.GetMergedTexture()!.Pixels).ToArray();
        }

        // The reference is made before any thread starts, so nothing runs beside it.
        var alone = Merge();
        var differing = 0;
        var failures = new List<Exception>();
        var threads = Enumerable.Range(0, 6).Select(_ => new Thread(() =>
        {
            // An exception leaving a thread would end the whole test process, so it is collected
            // here, under a lock because the list is shared by six threads.
            try
            {
                for (var k = 0; k < 3; k++)
                    if (!Merge().AsSpan().SequenceEqual(alone)) Interlocked.Increment(ref differing);
            }
            catch (Exception e)
            {
                lock (failures) failures.Add(e);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromMinutes(1))));

        // Checked before the differences, because a thread that threw stops comparing and would
        // otherwise pass for one without any.
        Assert.Empty(failures);
        Assert.Equal(0, differing);
    }
}
