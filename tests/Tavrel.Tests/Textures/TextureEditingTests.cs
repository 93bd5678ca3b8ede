/*
 * Checks how the texture manager's editing calls (step, reset, clear, random) change the variant
 * and colour of a character's layers, and what the merge they start leaves behind. Each test
 * dresses a character through a fixture, makes a call, and reads the slots at once, since the
 * choice is made before the call returns. Where the merged texture, the renderers or a second edit
 * matter, it first steps frames until the manager is ready. That wait is needed because the
 * manager ignores edits while a merge runs, and the fake loader answers its requests only as
 * frames go by.
 */
using Tavrel;

namespace Tavrel.Tests.Textures;

public class TextureEditingTests
{
    /// <summary>
    /// Builds a human with Skin plus the given layers, each with its own variant and colour counts.
    /// The tables must be registered before the character is applied, because the slots take their
    /// variants from the loader. Callers edit right after this returns, so the first merge has to
    /// be over by then.
    /// </summary>
    private static TextureManagerFixture Ready(params (TextureType Type, int Variants, int Colours)[] layers)
    {
        var f = new TextureManagerFixture();
        foreach (var (t, v, c) in layers) f.Loader.With(t, v, c);
        f.Apply(f.Character("human", new[] { TextureType.Skin }.Concat(layers.Select(l => l.Type)).ToArray()));
        return f;
    }

    /// <summary>
    /// Steps frames until the running merge ends. Leaving this out between two edits makes the
    /// second one a no-op, so later asserts would read the state of the first.
    /// </summary>
    private static void Finish(TextureManagerFixture f) => f.StepUntil(() => f.Manager.IsReady);

    /// <summary>
    /// Hair goes from 2 to 3 and Beard is given the same 3, which is past its last variant 2 and so
    /// becomes 0. Stepping back takes Hair to 2, which Beard also has, so both show 2: the follower
    /// copies the leader and does not step from its own variant.
    /// </summary>
    [Fact]
    public void LeaderStepsAndFollowersTakeItsVariantWrappedByTheirOwnCount()
    {
        var f = Ready((TextureType.Hair, 5, 1), (TextureType.Beard, 3, 1));
        f.Slot(TextureType.Hair).SelectedTexture = 2;
        f.Manager.OnNextTexture(new[] { TextureType.Hair, TextureType.Beard }, null);
        Assert.Equal(3, f.Slot(TextureType.Hair).SelectedTexture);
        Assert.Equal(0, f.Slot(TextureType.Beard).SelectedTexture);
        Finish(f);
        f.Manager.OnPrevTexture(new[] { TextureType.Hair, TextureType.Beard }, null);
        Assert.Equal((2, 2), (f.Slot(TextureType.Hair).SelectedTexture, f.Slot(TextureType.Beard).SelectedTexture));
    }

    /// <summary>
    /// Beard is listed first but the character has none, so Hair leads and goes from 0 to 1.
    /// Eyebrow then drops from 3 to 1; had it stepped by itself it would be on 4.
    /// </summary>
    [Fact]
    public void TheLeaderIsTheFirstPresentTypeNotTheFirstListed()
    {
        var f = Ready((TextureType.Hair, 5, 1), (TextureType.Eyebrow, 5, 1));
        f.Slot(TextureType.Eyebrow).SelectedTexture = 3;
        f.Manager.OnNextTexture(new[] { TextureType.Beard, TextureType.Hair, TextureType.Eyebrow }, null);
        Assert.Equal((1, 1), (f.Slot(TextureType.Hair).SelectedTexture, f.Slot(TextureType.Eyebrow).SelectedTexture));
    }

    /// <summary>
    /// The long robe is on its last variant, 2, so a plain wrap would give 0; for a robe that is
    /// leading, the step goes on to 1.
    /// </summary>
    [Fact]
    public void RobeLeaderSkipsVariantZeroAndClearTypesEndOnZeroUnwaited()
    {
        var f = Ready((TextureType.RobeLong, 3, 1), (TextureType.RobeShort, 3, 1));
        f.Slot(TextureType.RobeLong).SelectedTexture = 2;
        f.Slot(TextureType.RobeShort).SelectedTexture = 2;
        Finish(f);
        f.Manager.OnNextTexture(new[] { TextureType.RobeLong }, new[] { TextureType.RobeShort });
        Assert.Equal(1, f.Slot(TextureType.RobeLong).SelectedTexture);
        Assert.Equal(0, f.Slot(TextureType.RobeShort).SelectedTexture);
        // The cleared short robe is missing from the merge's types, so the merge does not wait for
        // its texture.
        Assert.Equal(new[] { TextureType.RobeLong }, f.Manager.mergeTypes);
    }

    /// <summary>
    /// The step alone would leave Hair on 1; ending on 0 shows that clearing is applied after
    /// stepping.
    /// </summary>
    [Fact]
    public void TypeInBothListsEndsOnVariantZero()
    {
        var f = Ready((TextureType.Hair, 5, 1));
        f.Manager.OnNextTexture(new[] { TextureType.Hair }, new[] { TextureType.Hair });
        Assert.Equal(0, f.Slot(TextureType.Hair).SelectedTexture);
    }

    /// <summary>
    /// Stepping back from colour 0 of 4 gives 3. A follower's colour out of range becomes 0 and is
    /// not reduced by modulo: 3 with two colours would otherwise give 1.
    /// </summary>
    [Fact]
    public void ColourStepsWrapTheLeaderAndFollowersCopyItsColour()
    {
        var f = Ready((TextureType.Hair, 1, 4), (TextureType.Beard, 1, 2));
        f.Manager.OnPrevColor(new[] { TextureType.Hair, TextureType.Beard });
        Assert.Equal(3, f.Slot(TextureType.Hair).SelectedColor);
        Assert.Equal(0, f.Slot(TextureType.Beard).SelectedColor); // written 3, wrapped to 0
        Finish(f);
        f.Manager.OnNextColor(new[] { TextureType.Hair, TextureType.Beard });
        Assert.Equal((0, 0), (f.Slot(TextureType.Hair).SelectedColor, f.Slot(TextureType.Beard).SelectedColor));
        Finish(f);
        f.Manager.OnNextColor(new[] { TextureType.Hair, TextureType.Beard });
        Assert.Equal((1, 1), (f.Slot(TextureType.Hair).SelectedColor, f.Slot(TextureType.Beard).SelectedColor));
    }

    [Fact]
    public void ResetsAndClearPutPresentLayersBack()
    {
        var f = Ready((TextureType.Hair, 4, 4), (TextureType.Beard, 4, 4));
        // Puts both layers on variant 2, colour 3, so that each reset below has something to undo.
        // It waits for the slots as well as the manager, because the selections are written to the
        // slots directly.
        void Dress()
        {
            foreach (var t in new[] { TextureType.Hair, TextureType.Beard })
            {
                f.Slot(t).SelectedTexture = 2;
                f.Slot(t).SelectedColor = 3;
            }
            Finish(f);
            f.StepUntil(() => f.Slot(TextureType.Hair).IsReady && f.Slot(TextureType.Beard).IsReady);
        }
        (int, int) Choice(TextureType t) => (f.Slot(t).SelectedTexture, f.Slot(t).SelectedColor);

        Dress();
        // Scar is not on the character and is passed over. Clear zeroes both variant and colour,
        // while the two resets below zero one and keep the other; Beard, not listed, keeps (2, 3).
        f.Manager.OnClear(new[] { TextureType.Hair, TextureType.Scar });
        Assert.Equal((0, 0), Choice(TextureType.Hair));
        Assert.Equal((2, 3), Choice(TextureType.Beard));
        Finish(f);

        Dress();
        f.Manager.OnResetTexure(new[] { TextureType.Hair });
        Assert.Equal((0, 3), Choice(TextureType.Hair));
        Finish(f);

        Dress();
        f.Manager.OnResetColor(new[] { TextureType.Beard });
        Assert.Equal((2, 0), Choice(TextureType.Beard));
    }

    [Fact]
    public void RandomGivesTheSameColourGroupTheFirstOnesColour()
    {
        var f = Ready((TextureType.Hair, 3, 5), (TextureType.Beard, 3, 2), (TextureType.Eyebrow, 3, 5));
        var group = new[] { TextureType.Hair, TextureType.Beard, TextureType.Eyebrow };
        // The choice is random, so several rounds are run to meet colours both inside and outside
        // Beard's range.
        for (var round = 0; round < 10; round++)
        {
            f.Manager.OnRandom(group, group, null);
            var hair = f.Slot(TextureType.Hair).SelectedColor;
            // Beard has two colours, so Hair's 2, 3 or 4 become 0 there; Hair on 4 gives Beard 0
            // and Eyebrow 4.
            Assert.Equal(hair >= 2 ? 0 : hair, f.Slot(TextureType.Beard).SelectedColor);
            Assert.Equal(hair, f.Slot(TextureType.Eyebrow).SelectedColor);
            Finish(f);
        }
    }

    public static TheoryData<TextureType[], int, int, int> ClothChoices => new()
    {
        // ignored types, then long robe, short robe and pants variants (all start on 0)
        { new[] { TextureType.RobeShort }, 1, 0, 0 },
        { new[] { TextureType.RobeLong }, 0, 1, 0 },
        { new[] { TextureType.RobeLong, TextureType.RobeShort }, 0, 0, 1 },
    };

    /// <summary>
    /// Only Hair is shuffled; the garments change as a follow-up. The order is long robe, short
    /// robe, pants, and the first one not ignored goes from 0 to 1 while the others stay on 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClothChoices))]
    public void RandomLeavesIgnoredRobesOutAndDressesTheFirstGarmentLeft(TextureType[] ignore, int robeLong, int robeShort, int pants)
    {
        var f = Ready((TextureType.RobeLong, 3, 1), (TextureType.RobeShort, 3, 1), (TextureType.Pants, 3, 1), (TextureType.Hair, 3, 1));
        TextureType[]? seenIgnored = null;
        // The list is captured inside the event because it is already null again once the merge
        // has finished.
        f.Manager.OnTextureChanged += (_, _) => seenIgnored = f.Manager.ignoreTypes;
        f.Manager.OnRandom(new[] { TextureType.Hair }, Array.Empty<TextureType>(), ignore);
        Assert.Equal((robeLong, robeShort, pants),
            (f.Slot(TextureType.RobeLong).SelectedTexture, f.Slot(TextureType.RobeShort).SelectedTexture, f.Slot(TextureType.Pants).SelectedTexture));
        Finish(f);
        Assert.Same(ignore, seenIgnored); // still set while listeners run
        Assert.Null(f.Manager.ignoreTypes);
    }

    [Theory]
    // left out, the cloak's variant before and after the cloth follow-ups
    [InlineData(true, 2, 0)]
    [InlineData(false, 0, 1)]
    [InlineData(false, 2, 2)]
    public void RandomsCloakLeftOutGoesToNoCloakAndOneNotLeftOutIsWorn(bool leftOut, int from, int to)
    {
        var f = Ready((TextureType.RobeLong, 3, 1), (TextureType.RobeShort, 3, 1), (TextureType.Pants, 3, 1), (TextureType.Cloak, 4, 1));
        var cloak = f.Slot(TextureType.Cloak);
        cloak.SelectedTexture = from;
        f.StepUntil(() => cloak.IsReady);
        // The ignore list is set by hand and the preparation called directly, so the cloak's
        // starting variant is known and not shuffled. Leaving out the short robe in both cases
        // makes the cloak's own entry the only difference.
        f.Manager.ignoreTypes = leftOut ? new[] { TextureType.RobeShort, TextureType.Cloak } : new[] { TextureType.RobeShort };

        f.Manager.PrepareSkinMeshTextures(new[] { TextureType.Pants, TextureType.Cloak });

        Assert.Equal(to, cloak.SelectedTexture);
        f.StepUntil(() => cloak.IsReady);
        f.World.Step(1 / 60f);
        // The cloak update follows the cloth choice, also when the shuffled cloak was at hand at once;
        // variant 0 is no cloak and draws nothing.
        var renderer = Assert.Single(f.Manager.cloakRenderers);
        Assert.Same(f.Loader.TextureFor($"Cloak/{to}/0"), renderer.Material!.MainTexture);
        Assert.Equal(to != 0, renderer.Enabled);
    }

    /// <summary>
    /// The short robe's only variant is solid red and covers pixel 0, so that pixel tells whether
    /// the robe was blended. Its slot stays on variant 0 throughout; only the ignore list takes it
    /// out of the one merge.
    /// </summary>
    [Fact]
    public void IgnoredRobeIsNotBlendedUntilTheNextMerge()
    {
        var red = new Engine.Rendering.Color32(255, 0, 0, 255);
        var f = new TextureManagerFixture();
        f.Loader.With(TextureType.RobeShort, 1, 1).With(TextureType.RobeLong, 2, 1);
        f.Loader.SetTexture("RobeShort/0/0", TextureManagerFixture.Solid(TextureType.RobeShort, red));
        f.Apply(f.Character("human", TextureType.Skin, TextureType.RobeShort, TextureType.RobeLong, TextureType.Pants, TextureType.Hair));
        Assert.Equal(red, f.Manager.GetMergedTexture()!.Pixels[0]);
        f.Manager.OnRandom(new[] { TextureType.Hair }, Array.Empty<TextureType>(), new[] { TextureType.RobeShort });
        Finish(f);
        Assert.NotEqual(red, f.Manager.GetMergedTexture()!.Pixels[0]);
        f.Manager.OnNextTexture(new[] { TextureType.Hair }, null);
        Finish(f);
        // The next merge blends the short robe again (over the long robe, which comes first).
        Assert.Equal(red, f.Manager.GetMergedTexture()!.Pixels[0]);
    }

    /// <summary>
    /// The cloak is drawn by its own renderer, so the new texture is looked for on that material
    /// and not in the merged atlas.
    /// </summary>
    [Fact]
    public void CloakChangeUpdatesTheCloakRenderersAndStillMerges()
    {
        var f = new TextureManagerFixture();
        f.Loader.With(TextureType.Cloak, 3, 1);
        var config = f.Character("human", TextureType.Skin, TextureType.Cloak, TextureType.RobeLong);
        f.Apply(config);
        var cloak = TextureManagerFixture.Renderer(config, "Cloak");
        f.Manager.OnNextTexture(new[] { TextureType.Cloak }, null);
        Finish(f);
        Assert.Same(f.Loader.TextureFor("Cloak/1/0"), cloak.Material!.MainTexture);
        Assert.Equal(0, f.Slot(TextureType.RobeLong).SelectedTexture); // no cloth follow-up for the cloak alone
    }

    [Fact]
    public void TwoQuickCloakChangesBothEndOnTheCurrentCloak()
    {
        var f = new TextureManagerFixture();
        f.Loader.With(TextureType.Cloak, 5, 1);
        var config = f.Character("human", TextureType.Skin, TextureType.Cloak);
        f.Apply(config);
        // Withheld before the slot is switched to variant 3, so that load stays open while both
        // cloak updates are under way.
        f.Loader.Withheld.Add("Cloak/3/0");
        f.Manager.PrepareSkinMeshTextures(new[] { TextureType.Cloak });
        f.Slot(TextureType.Cloak).SelectedTexture = 3;
        f.Manager.PrepareSkinMeshTextures(new[] { TextureType.Cloak });
        f.World.Step(1 / 60f);
        // The request is still pending in the fake loader, which answers it at the start of the
        // next frame. The further step after the slot is ready lets the waiting updates reach the
        // renderer.
        f.Loader.Withheld.Clear();
        f.StepUntil(() => f.Slot(TextureType.Cloak).IsReady);
        f.World.Step(1 / 60f);
        Assert.Same(f.Loader.TextureFor("Cloak/3/0"), TextureManagerFixture.Renderer(config, "Cloak").Material!.MainTexture);
    }

    public static TheoryData<string> Operations => new() { "next", "prev", "nextColor", "prevColor", "reset", "resetColor", "clear", "random" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EveryOperationIsIgnoredWhileAMergeRuns(string operation)
    {
        var f = Ready((TextureType.Hair, 3, 3));
        f.Slot(TextureType.Hair).SelectedTexture = 1;
        f.Slot(TextureType.Hair).SelectedColor = 1;
        // The slot is on colour 1, so stepping to variant 2 asks for exactly this path. Without
        // its answer the merge cannot end, which keeps the manager busy for the call under test.
        f.Loader.Withheld.Add("Hair/2/1");
        f.Manager.OnNextTexture(new[] { TextureType.Hair }, null); // to variant 2, which never arrives
        Assert.False(f.Manager.IsReady);
        var requests = f.Loader.Requests.Count;
        var types = new[] { TextureType.Hair };
        Action call = operation switch
        {
            "next" => () => f.Manager.OnNextTexture(types, types),
            "prev" => () => f.Manager.OnPrevTexture(types, null),
            "nextColor" => () => f.Manager.OnNextColor(types),
            "prevColor" => () => f.Manager.OnPrevColor(types),
            "reset" => () => f.Manager.OnResetTexure(types),
            "resetColor" => () => f.Manager.OnResetColor(types),
            "clear" => () => f.Manager.OnClear(types),
            _ => () => f.Manager.OnRandom(types, types, new[] { TextureType.RobeLong }),
        };
        call();
        Assert.Equal((2, 1), (f.Slot(TextureType.Hair).SelectedTexture, f.Slot(TextureType.Hair).SelectedColor));
        Assert.Equal(requests, f.Loader.Requests.Count);
        // A random call that got through would have stored its ignore list, so this catches it
        // even if the shuffle happened to land on the same variant and colour.
        Assert.Null(f.Manager.ignoreTypes);
        Assert.Equal(new[] { TextureType.Hair }, f.Manager.mergeTypes);
    }

    /// <summary>
    /// Neither Beard nor Scar is on the character, so no leader is found and the manager stays
    /// ready. The random call still stores its ignore list, and with no merge to clear it the list
    /// remains set.
    /// </summary>
    [Fact]
    public void NothingPresentStartsNoMerge()
    {
        var f = Ready((TextureType.Hair, 3, 3));
        var changed = 0;
        f.Manager.OnTextureChanged += (_, _) => changed++;
        f.Manager.OnNextTexture(new[] { TextureType.Beard, TextureType.Scar }, null);
        f.Manager.OnRandom(new[] { TextureType.Beard }, Array.Empty<TextureType>(), new[] { TextureType.RobeShort });
        Assert.True(f.Manager.IsReady);
        Assert.Equal(new[] { TextureType.RobeShort }, f.Manager.ignoreTypes); // kept for the next merge
        f.StepUntil(() => true);
        Assert.Equal(0, changed);
    }
}
