using System.Globalization;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The first start on an empty content folder: the default pack is built behind the loading
/// panel, then the editor shows its characters one after another.
/// </summary>
public class FirstStartWindowTests(FirstStartEditorRun run) : IClassFixture<FirstStartEditorRun>
{
    // Where a frame differs from the stage without a character: each row is compared with its
    // own colour right of the character, which no character reaches (the appearance panel
    // covers the left side).
    private static bool[,] Silhouette(Screenshot shot)
    {
        var mask = new bool[720 / 4, 480 / 4];
        for (var y = 0; y < 720; y += 4)
        {
            var backdrop = shot.Mean(new System.Numerics.Vector2(960, y), 1);
            for (var x = 440; x < 920; x += 4)
            {
                var p = shot.Mean(new System.Numerics.Vector2(x, y), 0);
                mask[y / 4, (x - 440) / 4] = Math.Abs(p.X - backdrop.X) + Math.Abs(p.Y - backdrop.Y) + Math.Abs(p.Z - backdrop.Z) > 45;
            }
        }
        return mask;
    }

    private static int Count(bool[,] a, bool[,] b, Func<bool, bool, bool> pick)
    {
        var n = 0;
        for (var y = 0; y < a.GetLength(0); y++)
            for (var x = 0; x < a.GetLength(1); x++)
                if (pick(a[y, x], b[y, x])) n++;
        return n;
    }

    [SkippableFact]
    public void The_default_pack_is_built_with_progress_and_the_editor_then_becomes_ready()
    {
        run.RequireSuccess();
        var percents = run.Lines("content:").Where(l => l.EndsWith('%')).Select(l => int.Parse(l.TrimEnd('%', ' '), CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(0, percents[0]);
        Assert.Equal(100, percents[^1]);
        Assert.Equal(percents.Order(), percents);
        Assert.Single(run.Lines("content_build_s:"));
        Assert.Single(run.Lines("ready_s:"));
        Assert.True(File.Exists(Path.Combine(run.Pack, "Resources", "assetBundleInfo.json")));
        // The build's own panel, part way.
        var building = run.Shot("content-50");
        Assert.True(building.Luma(640, 200) < 40 && building.Luma(440, 379) > 100 && building.Luma(840, 379) < 60);
    }

    [SkippableFact]
    public void Every_race_of_the_default_pack_is_shown_in_turn_with_wrap_around_and_each_stands_on_screen_in_its_own_shape()
    {
        run.RequireSuccess();
        var races = run.Races();
        Assert.True(races.Length >= 3, $"the default pack has {races.Length} races");
        Assert.Equal(EditorRun.CycleLines(races), run.Lines("character:"));

        var shapes = EditorRun.CycleShots(races.Length).Take(races.Length).Select(name => Silhouette(run.Shot(name))).ToArray();
        foreach (var shape in shapes)
            Assert.True(Count(shape, shape, (a, _) => a) > 1500, "a character covers too little of the screen");
        for (var a = 0; a < shapes.Length; a++)
            for (var b = a + 1; b < shapes.Length; b++)
                Assert.True(Count(shapes[a], shapes[b], (p, q) => p != q) > 150, $"{races[a]} and {races[b]} look the same on screen");
        // Coming back round shows the first character as it was. The camera follows the head,
        // so the idle sway at another phase moves the whole figure by a few pixels too.
        var again = Silhouette(run.Shot($"character-next{races.Length}-"));
        var changed = Count(shapes[0], again, (p, q) => p != q);
        Assert.True(changed < 100, $"the first character looks different after a round trip ({changed} cells)");
    }
}
