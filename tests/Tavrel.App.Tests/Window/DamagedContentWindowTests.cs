using Engine.Assets;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// Bad or missing content in the real program: each case gives clear log lines and a program
/// that keeps running (a clean exit of the smoke run, never a crash), with the characters that
/// could still be loaded, or the on-screen notice when none could.
/// </summary>
public class DamagedContentWindowTests
{
    private static string Bundle(string pack, string name) =>
        Path.Combine(pack, "StreamingAssets", "AssetBundles", AssetBundleManager.PlatformName, name);

    // Each case: how the small pack is damaged, the races still shown (none: the editor cannot
    // become ready), and a piece of the log that names what went wrong.
    public static TheoryData<string, string[], string> Cases => new()
    {
        { "catalogue not JSON", Array.Empty<string>(), "Malformed JSON in the catalogue" },
        { "race bundle missing", new[] { "human", "elf" }, "bundle orc" },
        { "race bundle damaged", new[] { "human", "orc" }, "elf" },
        { "content folder is a file", Array.Empty<string>(), "it is a file, not a folder" },
    };

    private static void Damage(string pack, string damage)
    {
        if (damage == "content folder is a file")
        {
            // A file where the folder should be: it is the user's, and nothing is built there.
            Directory.CreateDirectory(Path.GetDirectoryName(pack)!);
            File.WriteAllText(pack, "not a folder");
            return;
        }
        SmallPack.Write(pack);
        switch (damage)
        {
            case "catalogue not JSON":
                File.WriteAllText(Path.Combine(pack, "Resources", "assetBundleInfo.json"), "{ \"races\": [ {");
                break;
            case "race bundle missing":
                File.Delete(Bundle(pack, "orc"));
                break;
            case "race bundle damaged":
                var bytes = File.ReadAllBytes(Bundle(pack, "elf"));
                File.WriteAllBytes(Bundle(pack, "elf"), bytes.AsSpan(0, bytes.Length / 3).ToArray());
                break;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Bad_content_is_logged_and_the_program_keeps_running(string damage, string[] shown, string logged)
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        using var run = new PreparedPackRun(pack => Damage(pack, damage), "--cycle");
        var (exit, output, errors) = run.Result;
        // Logged errors fail a smoke run with exit code 1; a crash would give another code.
        Assert.True(exit == 1, $"exit {exit}: {errors}");
        Assert.Contains(logged, errors);
        if (shown.Length == 0)
        {
            Assert.Contains("cannot become ready", errors);
            Assert.DoesNotContain("ready_s:", output);
            return;
        }
        Assert.Contains("error(s) were logged", errors);
        Assert.Equal(EditorRun.CycleLines(shown), run.Lines("character:"));
    }
}
