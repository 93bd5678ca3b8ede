/*
 * Drives texture slots from TextureFactory against a FakeTextureLoader, which records each request
 * and answers only when the test tells it to, so a test decides which load lands first. NewSlot
 * leaves the requests made in construction pending, while LoadedSlot answers them before the test
 * starts. Expected paths read type/variant/colour, so "Hair/2/0" is hair variant 2 in colour 0.
 * The indexes of loader.Requests follow the order of asking, and many assertions depend on
 * construction making the first two.
 */
using Engine.Rendering;
using Engine.Services;
using Tavrel;
using Tavrel.Textures;

namespace Tavrel.Tests.Textures;

public class TextureSlotTests
{
    /// <summary>
    /// The null-forgiving mark holds because callers pass a single texture type; the factory
    /// returns null for anything else. Both construction requests are still unanswered on return,
    /// so the slot is not ready.
    /// </summary>
    private static (FakeTextureLoader Loader, AbstractTexture Slot) NewSlot(TextureType type, int variants, int colors)
    {
        var loader = new FakeTextureLoader().With(type, variants, colors);
        return (loader, TextureFactory.Create(type, loader, "human")!);
    }

    /// <summary>
    /// After this the cache holds variant 0, colour 0 and its wrapped neighbours, not the whole
    /// table: with four variants and one colour that is variants 0, 1 and 3.
    /// </summary>
    private static (FakeTextureLoader Loader, AbstractTexture Slot) LoadedSlot(TextureType type, int variants, int colors)
    {
        var (loader, slot) = NewSlot(type, variants, colors);
        loader.AnswerAll();
        return (loader, slot);
    }

    /// <summary>
    /// With three entries, 7 becomes 0 where a modulo would give 1, and -5 becomes 2 where a modulo
    /// would give 1. Anything past the end lands on the first entry and anything below zero on the
    /// last, for variants and colours alike.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(-1, 2)]
    [InlineData(7, 0)]
    [InlineData(-5, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void IndexWritesWrapToZeroOrLastNotByModulo(int written, int expected)
    {
        var (_, slot) = NewSlot(TextureType.Hair, 3, 3);
        slot.SelectedTexture = written;
        Assert.Equal(expected, slot.SelectedTexture);
        slot.SelectedColor = written;
        Assert.Equal(expected, slot.SelectedColor);
    }

    /// <summary>
    /// The choice is asked for alone first, so it can arrive without waiting for the look-ahead.
    /// The second request repeats it, then lists next and previous colour, then next and previous
    /// variant; from index 0 of three, "previous" wraps to 2.
    /// </summary>
    [Fact]
    public void ConstructionAsksForTheChoiceAloneThenForItAndItsFourNeighbours()
    {
        var (loader, slot) = NewSlot(TextureType.Hair, 3, 3);
        Assert.Equal(2, loader.Requests.Count);
        Assert.Equal(new[] { "Hair/0/0" }, loader.Requests[0].Paths);
        Assert.Equal(new[] { "Hair/0/0", "Hair/0/1", "Hair/0/2", "Hair/1/0", "Hair/2/0" }, loader.Requests[1].Paths);
        Assert.False(slot.IsReady);
        Assert.Equal("Hair/0/0", slot.lastLoadPath);
    }

    [Theory]
    [InlineData(1, 1, 5)] // one variant, one colour: the same path five times
    [InlineData(3, 1, 5)] // one colour: the colour neighbours repeat the path
    [InlineData(1, 3, 5)] // one variant: the variant neighbours repeat it
    public void RepeatedLookAheadPathsAreKept(int variants, int colors, int count)
    {
        // For three variants and one colour the five paths are 0/0, 0/0, 0/0, 1/0 and 2/0.
        // Positions therefore stay fixed, but code reading an answer must accept the same path
        // more than once.
        var (loader, _) = NewSlot(TextureType.Hair, variants, colors);
        var ahead = loader.Requests[1].Paths;
        Assert.Equal(count, ahead.Length);
        if (variants == 1 && colors == 1) Assert.All(ahead, p => Assert.Equal("Hair/0/0", p));
    }

    /// <summary>
    /// Both construction requests contain the chosen path, so whichever answer comes first makes
    /// the slot ready. The second still raises the event, which means handlers must tolerate two
    /// calls for one choice.
    /// </summary>
    [Fact]
    public void EitherAnswerForTheChoiceMakesTheSlotReadyAndRaisesTheEvent()
    {
        var (loader, slot) = NewSlot(TextureType.Hair, 3, 3);
        var raised = 0;
        slot.OnTextureLoaded += (s, _) => { Assert.Same(slot, s); raised++; };
        loader.Answer(loader.Requests[0]);
        Assert.True(slot.IsReady);
        Assert.Equal(1, raised);
        Assert.Same(loader.TextureFor("Hair/0/0"), slot.Current);
        loader.Answer(loader.Requests[1]);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void CachedChoiceIsReadyAtOnceAndTheEventWaitsForTheLookAhead()
    {
        // Four variants are the fewest that leave one out of the first look-ahead: it covers 0, 1
        // and 3, so only variant 2 is still to be fetched.
        var (loader, slot) = LoadedSlot(TextureType.Hair, 4, 1);
        var raised = 0;
        slot.OnTextureLoaded += (_, _) => raised++;
        var before = loader.Requests.Count;

        // Rewriting the value: cached, and every neighbour cached too, so nothing is asked.
        slot.SelectedTexture = 0;
        Assert.True(slot.IsReady);
        Assert.Equal(before, loader.Requests.Count);

        // Variant 1 was fetched ahead; its next neighbour (2) was not.
        slot.MoveNext();
        Assert.True(slot.IsReady);
        Assert.Equal(0, raised);
        // Single also proves that exactly one request is open. Neighbours already cached are
        // dropped from it, unlike the five-path request at construction.
        var ahead = loader.Requests.Single(r => !r.Answered);
        Assert.Equal(new[] { "Hair/2/0" }, ahead.Paths);
        // The path recorded here is the neighbour's, not that of the chosen variant 1, and the
        // answer carrying it is the one that raises the event.
        Assert.Equal("Hair/2/0", slot.lastLoadPath);
        loader.Answer(ahead);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void LateAnswerToAnOlderRequestFillsTheCacheButDoesNotMakeTheSlotReady()
    {
        // Five variants keep 3 outside the construction's look-ahead, which covers 0, 1 and 4. The
        // old answers therefore cannot supply the new choice by accident.
        var (loader, slot) = NewSlot(TextureType.Hair, 5, 1);
        var raised = 0;
        slot.OnTextureLoaded += (_, _) => raised++;
        slot.SelectedTexture = 3;
        // The first two requests belong to construction; those for variant 3 come after them and
        // stay open until AnswerAll.
        var older = loader.Requests.Take(2).ToArray();
        foreach (var r in older) loader.Answer(r);
        Assert.False(slot.IsReady);
        Assert.Equal(0, raised);
        Assert.True(slot.textureCache.ContainsKey("Hair/0/0"));
        // Current follows the choice, 3/0, and not the texture that arrived last, so it stays null
        // although 0/0 is cached.
        Assert.Null(slot.Current);
        loader.AnswerAll();
        Assert.True(slot.IsReady);
        Assert.Same(loader.TextureFor("Hair/3/0"), slot.Current);
    }

    /// <summary>
    /// Columns are type, variant count, starting variant, direction and the variant after each
    /// step. A short robe with three variants going back from 0 gives 2, 1, then 2 again, because 0
    /// is passed over. With one variant there is nothing else to land on, so the index stays 0.
    /// </summary>
    public static TheoryData<TextureType, int, int, string, int[]> RobeSteps => new()
    {
        { TextureType.RobeLong, 2, 1, "next", new[] { 1, 1, 1 } },
        { TextureType.RobeLong, 2, 1, "prev", new[] { 1, 1, 1 } },
        { TextureType.RobeLong, 2, 0, "next", new[] { 1, 1 } },
        { TextureType.RobeLong, 2, 0, "prev", new[] { 1, 1 } },
        { TextureType.RobeShort, 3, 0, "next", new[] { 1, 2, 1, 2 } },
        { TextureType.RobeShort, 3, 0, "prev", new[] { 2, 1, 2, 1 } },
        { TextureType.RobeShort, 1, 0, "next", new[] { 0, 0 } },
        { TextureType.RobeLong, 1, 0, "prev", new[] { 0, 0 } },
        { TextureType.Pants, 3, 0, "next", new[] { 1, 2, 0, 1 } }, // other slots wrap through 0
        { TextureType.Pants, 3, 0, "prev", new[] { 2, 1, 0, 2 } },
    };

    [Theory]
    [MemberData(nameof(RobeSteps))]
    public void RobeStepsSkipVariantZero(TextureType type, int variants, int start, string step, int[] expected)
    {
        var (_, slot) = LoadedSlot(type, variants, 1);
        // A direct write may choose variant 0 even for a robe; only the step methods skip it.
        slot.SelectedTexture = start;
        var seen = new List<int>();
        foreach (var _ in expected)
        {
            if (step == "next") slot.MoveNext();
            else slot.MovePrev();
            seen.Add(slot.SelectedTexture);
        }
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// At index 2 of three HasNext is false, yet MoveNext still wraps to 0. The two checks describe
    /// the position and do not limit stepping.
    /// </summary>
    [Fact]
    public void HasNextAndHasPrevReportThePositionOnly()
    {
        var (_, slot) = LoadedSlot(TextureType.Hair, 3, 1);
        Assert.True(slot.HasNext());
        Assert.False(slot.HasPrev());
        slot.SelectedTexture = 2;
        Assert.False(slot.HasNext());
        Assert.True(slot.HasPrev());
        slot.MoveNext();
        Assert.Equal(0, slot.SelectedTexture);
    }

    /// <summary>
    /// Two reads of one path return the same array and add a single unload; moving to another path
    /// adds the second. Since the array belongs to the texture, a caller that writes into it
    /// changes the texture too.
    /// </summary>
    [Fact]
    public void PixelsAreReadOncePerPathFromTheTextureItself()
    {
        var (loader, slot) = LoadedSlot(TextureType.Hair, 2, 1);
        var first = slot.GetPixels32();
        var second = slot.GetPixels32();
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Same(slot.Current!.Pixels, first); // no copy per path: one image in memory, not two
        Assert.Equal(1, loader.Unloads);
        slot.MoveNext();
        Assert.NotSame(first, slot.GetPixels32());
        Assert.Equal(2, loader.Unloads);
    }

    [Fact]
    public void VariantWithFewerColoursServesItsColourWrappedIntoRange()
    {
        // Variant 0 offers three colours, variant 1 only one.
        var table = new[] { new[] { "a/0", "a/1", "a/2" }, new[] { "b/0" } };
        var loader = new FakeTextureLoader().With(TextureType.Hair, table);
        var slot = TextureFactory.Create(TextureType.Hair, loader, "human")!;
        loader.AnswerAll();
        slot.SelectedColor = 2;
        loader.AnswerAll();
        // Look-ahead must respect each variant's own colour count as well: with colour 2 selected,
        // a path such as "b/2" would not be in the table and fails here.
        Assert.All(loader.Requests.SelectMany(r => r.Paths), p => Assert.Contains(p, table.SelectMany(x => x)));

        slot.MoveNext();
        loader.AnswerAll();
        Assert.True(slot.IsReady);
        Assert.Equal(2, slot.SelectedColor); // the colour choice is kept for the variants that have it
        Assert.Same(loader.TextureFor("b/0"), slot.Current);
        // With two variants this step wraps back to variant 0, where the kept colour 2 is valid
        // again and gives "a/2".
        slot.MoveNext();
        Assert.Same(loader.TextureFor("a/2"), slot.Current);
    }

    /// <summary>
    /// Ready means the request was answered, not that a texture exists, so callers have to check
    /// Current or the pixels for null.
    /// </summary>
    [Fact]
    public void AnswerWithoutATextureMakesTheSlotReadyWithNothingToRead()
    {
        var loader = new FakeTextureLoader().With(TextureType.Hair, 1, 1);
        loader.SetTexture("Hair/0/0", null);
        var slot = TextureFactory.Create(TextureType.Hair, loader, "human")!;
        loader.AnswerAll();
        Assert.True(slot.IsReady);
        Assert.Null(slot.Current);
        Assert.Null(slot.GetPixels32());
    }

    [Fact]
    public void LateAnswerWithoutATextureNeverReplacesALoadedOneAndIsAskedAgainWhenChosen()
    {
        var (loader, slot) = NewSlot(TextureType.Hair, 3, 1);
        var constructionAhead = loader.Requests[1];
        loader.Answer(loader.Requests[0]);
        slot.MoveNext();
        // The list pattern matches only a request holding this one path, which picks the request
        // for the choice alone and not the look-ahead that also contains it.
        loader.Answer(loader.Requests.Single(r => r.Paths is ["Hair/1/0"]));
        Assert.True(slot.IsReady);
        var current = slot.Current;
        Assert.NotNull(current);

        // The construction's look-ahead answers a frame late, with nothing for variants 1 and 2.
        var none = constructionAhead.Paths.Select(p => p == "Hair/0/0" ? loader.TextureFor(p) : null).ToArray();
        // The callback is invoked directly to pass in hand-made nulls, so the request has to be
        // marked as answered here as well.
        constructionAhead.Answered = true;
        constructionAhead.Callback(none, constructionAhead.Paths);
        Assert.True(slot.IsReady);
        Assert.Same(current, slot.Current);

        // Variant 2 came without a texture once; choosing it asks for it again, and it arrives.
        var before = loader.Requests.Count;
        slot.MoveNext();
        Assert.False(slot.IsReady);
        Assert.Equal(new[] { "Hair/2/0" }, loader.Requests[before].Paths);
        loader.AnswerAll();
        Assert.True(slot.IsReady);
        Assert.Same(loader.TextureFor("Hair/2/0"), slot.Current);
    }

    /// <summary>
    /// With no variants at all the slot reports ready, so code waiting for every slot is not held
    /// up by it. Steps and shuffles then do nothing harmful to the index, which stays 0.
    /// </summary>
    [Fact]
    public void SlotWithoutCatalogueEntryLogsAndStaysEmptyButReady()
    {
        using var log = Log.Capture();
        var slot = TextureFactory.Create(TextureType.Scar, new FakeTextureLoader(), "orc")!;
        Assert.Contains(log.Errors, l => l.Contains("Scar") && l.Contains("orc"));
        Assert.True(slot.IsReady);
        Assert.Null(slot.Current);
        slot.MoveNext();
        slot.Shuffle();
        slot.MoveNextColor();
        Assert.Equal(0, slot.SelectedTexture);
    }

    /// <summary>
    /// Variant 0 has four colours and variant 1 two, so a range taken from the wrong variant could
    /// yield 2 or 3. Repeating the draw fifty times gives that a chance to show.
    /// </summary>
    [Fact]
    public void ShuffleColorDrawsFromTheColoursOfTheNewVariant()
    {
        var table = new[] { new[] { "a/0", "a/1", "a/2", "a/3" }, new[] { "b/0", "b/1" } };
        var loader = new FakeTextureLoader().With(TextureType.Hair, table);
        var slot = TextureFactory.Create(TextureType.Hair, loader, "human")!;
        slot.SelectedTexture = 1;
        for (var i = 0; i < 50; i++)
        {
            slot.ShuffleColor();
            Assert.InRange(slot.SelectedColor, 0, 1);
        }
    }

    /// <summary>
    /// Columns are type, class, x, y, width, height, merge order and folder suffix. Orders are not
    /// unique: beard and face feature share 3, glove and cloak share 24. Folder names do not always
    /// equal the type name, as with "Scars", "HeadAdd" and "Pant", so they cannot be derived from
    /// it.
    /// </summary>
    public static TheoryData<TextureType, Type, int, int, int, int, int, string> Rows => new()
    {
        { TextureType.Skin, typeof(Skin), 0, 0, 1024, 1024, 0, "/Skin/Skin" },
        { TextureType.Eyebrow, typeof(Eyebrow), 384, 0, 640, 384, 1, "/Skin/Eyebrow" },
        { TextureType.Scar, typeof(Scar), 384, 0, 640, 384, 2, "/Skin/Scars" },
        { TextureType.Beard, typeof(Beard), 384, 0, 640, 384, 3, "/Skin/Beard" },
        { TextureType.FaceFeature, typeof(FaceFeature), 384, 0, 640, 384, 3, "/Skin/FaceFeature" },
        { TextureType.Hair, typeof(Hair), 384, 0, 640, 384, 4, "/Skin/Hair" },
        { TextureType.Eye, typeof(Eye), 960, 0, 64, 64, 7, "/Skin/Eye" },
        { TextureType.Head, typeof(Head), 384, 0, 640, 384, 20, "/Clothes/HeadAdd" },
        { TextureType.Pants, typeof(Pants), 0, 0, 512, 576, 21, "/Clothes/Pant" },
        { TextureType.Torso, typeof(Torso), 0, 512, 1024, 512, 22, "/Clothes/Torso" },
        { TextureType.Shoe, typeof(Shoes), 0, 0, 384, 448, 23, "/Clothes/Shoe" },
        { TextureType.Glove, typeof(Gloves), 512, 384, 512, 448, 24, "/Clothes/Glove" },
        { TextureType.Cloak, typeof(Cloak), 0, 0, 512, 512, 24, "/Clothes/Cloak" },
        { TextureType.RobeLong, typeof(RobeLong), 0, 0, 512, 576, 26, "/Clothes/RobeLong" },
        { TextureType.RobeShort, typeof(RobeShort), 0, 0, 512, 576, 27, "/Clothes/RobeShort" },
        { TextureType.Belt, typeof(Belt), 0, 512, 512, 256, 28, "/Clothes/Belt" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void FactoryBuildsEachLayerWithItsRectangleOrderAndFolder(TextureType type, Type cls, int x, int y, int w, int h, int order, string suffix)
    {
        var slot = TextureFactory.Create(type, new FakeTextureLoader().With(type, 1, 1), "elf")!;
        Assert.IsType(cls, slot);
        Assert.Equal((x, y, w, h, order, type), (slot.x, slot.y, slot.width, slot.height, slot.MergeOrder, slot.Type));
        Assert.Equal("Assets/Tavrel/Textures/Character/elf" + suffix, slot.GetFolderPath());
        Assert.Equal("elf", slot.CharacterRace);
    }

    /// <summary>
    /// The type is a set of flags, so a mask can hold several members. Create serves one slot at a
    /// time and returns null for no member, a combination or an unknown bit.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]       // skin and eye together
    [InlineData(65536)]   // no member
    public void FactoryRefusesAnythingButOneMember(int type)
        => Assert.Null(TextureFactory.Create((TextureType)type, new FakeTextureLoader(), "elf"));

    /// <summary>
    /// Having type 0, this texture cannot come from the factory and is constructed directly. Built
    /// from a table it has no folder, and built from a path it returns that path.
    /// </summary>
    [Fact]
    public void MeshTextureIsA512SquareWithoutTypeOrOrder()
    {
        var loader = new FakeTextureLoader();
        var slot = new MeshTexture(loader, "orc", FakeTextureLoader.Table("helm", 2, 2));
        Assert.Equal((0, 0, 512, 512, 0, (TextureType)0), (slot.x, slot.y, slot.width, slot.height, slot.MergeOrder, slot.Type));
        Assert.Null(slot.GetFolderPath());
        Assert.Equal(new[] { "helm/0/0" }, loader.Requests[0].Paths);
        Assert.Equal("some/path", new MeshTexture(loader, "orc", "some/path").GetFolderPath());
    }
}
