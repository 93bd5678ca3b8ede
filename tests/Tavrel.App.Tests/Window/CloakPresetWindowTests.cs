namespace Tavrel.App.Tests.Window;

/// <summary>The editor on the default pack (built on first start), taking the preset journey with the cloak.</summary>
public sealed class CloakPresetEditorRun() : EditorRun(null, "--presets");

/// <summary>
/// The cloak through save and load in the real editor: a cloak put on with its panel row is
/// saved, taken off and loaded back; then "no cloak" with the cloak meshes still shown is
/// saved, a cloak is put on, and the load takes it off again.
/// </summary>
public class CloakPresetWindowTests(CloakPresetEditorRun run) : IClassFixture<CloakPresetEditorRun>
{
    // How much of the stage the character covers: pixels of every second row and column that
    // differ clearly from the backdrop beside it (the stage's gradient runs from top to bottom).
    // The cloak adds its sides between the arms and the legs; the idle pose barely changes it.
    private static int Covered(Screenshot shot)
    {
        var count = 0;
        for (var y = 80; y < 660; y += 2)
        {
            var backdrop = shot.At(980, y);
            for (var x = 440; x < 840; x += 2)
            {
                var p = shot.At(x, y);
                if (Math.Abs(p.r - backdrop.r) + Math.Abs(p.g - backdrop.g) + Math.Abs(p.b - backdrop.b) > 45) count++;
            }
        }
        return count;
    }

    [SkippableFact]
    public void A_saved_cloak_comes_back_and_no_cloak_comes_back_as_none()
    {
        run.RequireSuccess();
        Assert.Equal("variant 2", Assert.Single(run.Lines("preset: cloak before")));
        Assert.Equal("variant 2", Assert.Single(run.Lines("preset: cloak after")));
        Assert.Equal("none", Assert.Single(run.Lines("preset: cloakless cloak")));
        Assert.Equal(Assert.Single(run.Lines("preset: cloakless before")), Assert.Single(run.Lines("preset: cloakless after")));

        var shots = new[] { "preset-1-dressed", "preset-2-changed", "preset-3-loaded", "preset-4-cloakless", "preset-5-cloaked", "preset-6-cloakless-loaded" }
            .Select(n => Covered(run.Shot(n))).ToArray();
        var (dressed, loaded, cloakless, cloaked, back) = (shots[0], shots[2], shots[3], shots[4], shots[5]);
        var figures = string.Join(", ", shots);
        Assert.True(cloaked - cloakless > 1000, $"putting the cloak on shows on screen ({figures})");
        Assert.True(Math.Abs(loaded - dressed) < (cloaked - cloakless) / 5, $"the loaded cloak is the saved one ({figures})");
        Assert.True(Math.Abs(back - cloakless) < (cloaked - cloakless) / 5, $"the cloakless preset loads without the cloak ({figures})");
    }
}
