/*
 * Checks a rendered shader stage by sampling its screenshot at places computed from the scene. All
 * tests share one fixture, which supplies the image, the world the figures are looked up in and
 * the projection from world to screen. A family index selects a figure by name, its head or body
 * centre is projected, and helpers reduce the pixels around it to colours, brightness levels or a
 * darkest value. The tests compare those numbers with thresholds, so sampling places follow the
 * figures and camera, while thresholds and screen offsets depend on colours and light direction.
 */
using System.Numerics;
using Engine.Rendering;
using Tavrel.App.Tests.Window;
using Tavrel.VisualTests.Scenes;

namespace Tavrel.VisualTests.Window;

/// <summary>The four shader families drawn side by side in a real window, judged by their pixels.</summary>
public sealed class ShaderFamilyPixelTests(ShadersShot shot) : IClassFixture<ShadersShot>
{
    /// <summary>
    /// Depends on the scene naming each figure with its family followed by " figure"; the index
    /// follows the order of the Families array.
    /// </summary>
    private Vector3 Head(int family) => DemoFigure.HeadCentre(shot.World.Find($"{ShaderShowcaseScene.Families[family]} figure")!);

    private Vector3 Body(int family) => DemoFigure.BodyCentre(shot.World.Find($"{ShaderShowcaseScene.Families[family]} figure")!);

    [SkippableFact]
    public void Each_family_looks_different_from_every_other()
    {
        // Ends the test as skipped when there is a reason, before any screenshot is requested.
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var image = shot.Shot();
        // The head's lit and shaded sides and the body together make a small signature.
        var signatures = Enumerable.Range(0, 4).Select(i => Signature(image, i)).ToArray();
        for (var a = 0; a < 4; a++)
            for (var b = a + 1; b < 4; b++)
            {
                // Samples are paired by position and the largest difference counts, so one clearly
                // different sample is enough: distances of 2, 3, 15 and 1 give 15 and pass.
                var distance = signatures[a].Zip(signatures[b], (x, y) => (x - y).Length()).Max();
                Assert.True(distance > 12, $"{ShaderShowcaseScene.Families[a]} and {ShaderShowcaseScene.Families[b]} differ by only {distance:0.0}");
            }
    }

    [SkippableFact]
    public void Unlit_is_flat_and_the_lit_families_shade_towards_the_light()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var image = shot.Shot();
        for (var i = 0; i < 4; i++)
        {
            var (lit, shaded) = HeadSides(image, i);
            var contrast = Luma(lit) - Luma(shaded);
            // The contrast is signed, so a lit family that is brighter on the wrong side fails
            // too.
            if (ShaderShowcaseScene.Families[i] == ShaderFamily.Unlit) Assert.InRange(contrast, -4f, 4f);
            else Assert.True(contrast > 25, $"{ShaderShowcaseScene.Families[i]}: lit side only {contrast:0.0} brighter");
        }
    }

    [SkippableFact]
    public void Toon_shows_few_light_bands_and_an_ink_outline()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var image = shot.Shot();
        var toon = Array.IndexOf(ShaderShowcaseScene.Families, ShaderFamily.Toon);
        var diffuse = Array.IndexOf(ShaderShowcaseScene.Families, ShaderFamily.Diffuse);
        // Toon may use at most half as many levels as diffuse: against 20 for diffuse, 10 passes
        // and 11 fails.
        Assert.True(LevelsCovering(image, toon) * 2 <= LevelsCovering(image, diffuse),
            $"toon head spans {LevelsCovering(image, toon)} brightness levels, diffuse {LevelsCovering(image, diffuse)}");
        Assert.True(DarkestOnRimWalk(image, toon) < 45, "no dark ink line around the toon head");
        Assert.True(DarkestOnRimWalk(image, diffuse) > 60, "the diffuse head has an outline it should not have");
    }

    [SkippableFact]
    public void Skinned_bodies_follow_their_bent_bones()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var image = shot.Shot();
        for (var i = 0; i < 4; i++)
        {
            // Above the top bone, where it alone holds the surface.
            var figure = shot.World.Find($"{ShaderShowcaseScene.Families[i]} figure")!;
            var top = figure.Transform.Find("Bone0/Bone1/Bone2")!;
            var bent = top.TransformPoint(new Vector3(0, 0.2f, 0));
            // The same point as it would lie on an unbent figure, with the top bone starting at
            // two thirds of the body height.
            var straight = figure.Transform.TransformPoint(new Vector3(0, DemoFigure.BodyHeight * 2 / 3 + 0.2f, 0));
            // Guards the colour check below: without a visible bend, a body that ignored its bones
            // would also cover the sampled point.
            Assert.True((shot.ToScreen(bent) - shot.ToScreen(straight)).Length() > 8, "the test pose should bend visibly");
            var c = image.Mean(shot.ToScreen(bent), 1);
            // The body is recognised by red exceeding blue by more than 40.
            Assert.True(c.X > c.Z + 40, $"{ShaderShowcaseScene.Families[i]}: no body at the bent top ({c})");
        }
    }

    [SkippableFact]
    public void A_switched_off_renderer_and_a_deactivated_object_draw_nothing()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var image = shot.Shot();
        foreach (var where in new[] { ShaderShowcaseScene.DisabledRendererPosition, ShaderShowcaseScene.InactiveObjectPosition })
        {
            var c = image.Mean(shot.ToScreen(where), 2);
            // All three conditions must hold to count as a visible sphere: strong red, strong blue
            // and little green.
            Assert.False(c.X > 200 && c.Z > 200 && c.Y < 80, $"a hidden sphere shows at {where}: {c}");
        }
    }

    private Vector3[] Signature(Screenshot image, int family)
    {
        var (lit, shaded) = HeadSides(image, family);
        var centre = shot.ToScreen(Head(family));
        // At 0.88 of the radius the sample stays just inside the silhouette, where shading at the
        // edge shows.
        var rim = centre + new Vector2(HeadRadiusOnScreen(family) * 0.88f, 0);
        return [lit, shaded, image.Mean(rim, 1), image.Mean(shot.ToScreen(Body(family)), 2)];
    }

    // The head seen from the camera: its side towards the light (screen left, high) and the far side.
    private (Vector3 Lit, Vector3 Shaded) HeadSides(Screenshot image, int family)
    {
        var centre = shot.ToScreen(Head(family));
        var radius = (shot.ToScreen(Head(family) + new Vector3(DemoFigure.HeadRadius, 0, 0)) - centre).Length();
        // Offsets are fractions of the projected radius, and negative Y is up on screen. With a
        // radius of 50 this samples 22.5 pixels left and 15 up; both samples stay inside the head.
        var lit = image.Mean(centre + new Vector2(-0.45f, -0.3f) * radius, 1);
        var shaded = image.Mean(centre + new Vector2(0.55f, 0.5f) * radius, 1);
        return (lit, shaded);
    }

    // How many 4-step brightness levels hold 90 % of the head's inner pixels.
    private int LevelsCovering(Screenshot image, int family)
    {
        var centre = shot.ToScreen(Head(family));
        // Shrinking to 0.8 keeps the rim and any outline out of the count.
        var radius = (shot.ToScreen(Head(family) + new Vector3(DemoFigure.HeadRadius, 0, 0)) - centre).Length() * 0.8f;
        var counts = new Dictionary<int, int>();
        var total = 0;
        for (var y = (int)(centre.Y - radius); y <= centre.Y + radius; y++)
            for (var x = (int)(centre.X - radius); x <= centre.X + radius; x++)
            {
                if ((new Vector2(x, y) - centre).Length() > radius) continue;
                // The cast applies before the division, so a luma of 131.7 becomes 131 and falls
                // in level 32, which holds 128 to 131.
                var level = (int)image.Luma(x, y) / 4;
                counts[level] = counts.GetValueOrDefault(level) + 1;
                total++;
            }
        var covered = 0;
        var levels = 0;
        // Taking the fullest levels first gives the smallest number that reaches the share: counts
        // of 60, 25, 10 and 5 reach 90 of 100 after three.
        foreach (var n in counts.Values.OrderByDescending(n => n))
        {
            covered += n;
            levels++;
            if (covered >= total * 0.9) break;
        }
        return levels;
    }

    // Walks from the head's centre up and to the right past its rim; the darkest pixel met.
    private float DarkestOnRimWalk(Screenshot image, int family)
    {
        var centre = shot.ToScreen(Head(family));
        var radius = (shot.ToScreen(Head(family) + new Vector3(DemoFigure.HeadRadius, 0, 0)) - centre).Length();
        var darkest = 255f;
        // Unit length makes the walk's distance a number of pixels.
        var direction = Vector2.Normalize(new Vector2(1, -0.3f));
        // Half-pixel steps keep a thin line from being stepped over; a radius of 50 is walked from
        // 35 to 65.
        for (var t = radius * 0.7f; t < radius * 1.3f; t += 0.5f)
        {
            var p = centre + direction * t;
            darkest = MathF.Min(darkest, image.Luma((int)p.X, (int)p.Y));
        }
        return darkest;
    }

    private float HeadRadiusOnScreen(int family)
        => (shot.ToScreen(Head(family) + new Vector3(DemoFigure.HeadRadius, 0, 0)) - shot.ToScreen(Head(family))).Length();

    /// <summary>
    /// The weights sum to 1, so the result keeps the scale of the channels: a grey of 100 gives
    /// 100.
    /// </summary>
    private static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
