using System.Globalization;
using Engine.Rendering;

namespace Tavrel.App.Tests.Window;

/// <summary>The editor on the default pack, with the character walked by keys, jumped, and walked to a click.</summary>
public sealed class WalkEditorRun() : EditorRun(null, "--walk");

/// <summary>
/// The movement journey in the real window: the character must get where the keys and the
/// click send it, and the following camera must keep its head framed in every picture.
/// </summary>
public class PlayerWalkWindowTests(WalkEditorRun run) : IClassFixture<WalkEditorRun>
{
    private static float[] Numbers(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Where(w => float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            .Select(w => float.Parse(w, CultureInfo.InvariantCulture)).ToArray();

    // Skin is warm; the sky is blue and the ground a neutral grey-beige.
    private static bool Skin(Color32 c) => c.r - c.b > 45 && c.r > 150;

    [SkippableFact]
    public void The_keys_walk_the_character_to_the_camera_s_right_and_a_click_walks_it_to_the_point()
    {
        run.RequireSuccess();
        var keys = Numbers(Assert.Single(run.Lines("player: keys")));
        // The camera looks down −Z at the character's face, so its right is +X.
        Assert.True(keys[0] > 0.8f && MathF.Abs(keys[1]) < 0.2f, $"keys walked to {keys[0]} {keys[1]}");
        Assert.Equal(0f, Numbers(Assert.Single(run.Lines("player: panel click moved")))[0]);
        var click = Numbers(Assert.Single(run.Lines("player: click")));
        Assert.True(MathF.Abs(click[0] - click[2]) < 0.3f && MathF.Abs(click[1] - click[3]) < 0.3f, string.Join(" ", click));
    }

    [SkippableTheory]
    [InlineData("walk-0-start")]
    [InlineData("walk-1-keys")]
    [InlineData("walk-2-jump")]
    [InlineData("walk-3-click")]
    public void The_camera_keeps_the_head_framed_where_the_stage_shows_it(string shot)
    {
        run.RequireSuccess();
        var picture = run.Shot(shot);
        var skin = 0;
        for (var y = 130; y < 190; y += 2)
            for (var x = 600; x < 680; x += 2)
                if (Skin(picture.At(x, y))) skin++;
        Assert.True(skin > 200, $"{shot}: only {skin} skin pixels where the head belongs");
    }
}
