/*
 * Runs the built Tavrel.App.dll under dotnet with the arguments of a row in Cases, then compares
 * the exit code and looks for a piece of text in the stream the row names. Run does the process
 * work: it redirects both streams, points the user folders at a unique temporary path and enforces
 * a time limit. The help test starts no process; it compares the help text with the lists of
 * options and scenes that the program itself exposes.
 */
using System.Diagnostics;
using Tavrel.App.Commands;
using Tavrel.App.Scenes;

namespace Tavrel.App.Tests.Commands;

/// <summary>
/// The command line as a user meets it: the real program started in a child process (none of
/// these cases opens a window), its exit code, and the line it prints.
/// </summary>
public sealed class ProgramExitTests
{
    /// <summary>
    /// A row is the arguments, the exit code, the stream to search and the text expected in it. The
    /// value " " must get the same refusal as an empty one, and --help must win over a switch given
    /// beside it.
    /// </summary>
    public static TheoryData<string[], int, string, string> Cases => new()
    {
        { ["--help"], ExitCodes.Ok, "out", "usage: tavrel" },
        { ["-h"], ExitCodes.Ok, "out", "usage: tavrel" },
        { ["help"], ExitCodes.Ok, "out", "usage: tavrel" },
        { ["--smoke", "--help"], ExitCodes.Ok, "out", "exit codes:" },
        { ["--version"], ExitCodes.Ok, "out", $"tavrel {AppVersion.Text}" },
        { ["--x"], ExitCodes.Usage, "err", "tavrel: unknown option --x" },
        { ["--smoke", "--colour", "red"], ExitCodes.Usage, "err", "tavrel: unknown option --colour" },
        { ["-x"], ExitCodes.Usage, "err", "tavrel: unknown option -x" },
        { ["--frames"], ExitCodes.Usage, "err", "tavrel: --frames needs a value" },
        { ["--data-dir", ""], ExitCodes.Usage, "err", "tavrel: --data-dir needs a folder, not an empty value" },
        { ["--content", ""], ExitCodes.Usage, "err", "tavrel: --content needs a folder, not an empty value" },
        { ["--config-dir", ""], ExitCodes.Usage, "err", "tavrel: --config-dir needs a folder, not an empty value" },
        { ["--ui-scale", "300"], ExitCodes.Usage, "err", "tavrel: --ui-scale must be a whole number from 75 to 200, not \"300\"" },
        { ["--smoke", "--content", " "], ExitCodes.Usage, "err", "tavrel: --content needs a folder, not an empty value" },
        { ["--scene", "shaders"], ExitCodes.Usage, "err", "unknown scene \"shaders\"; choose one of editor, portal, portal-through" },
        { ["--smoke", "--tap", "F13x"], ExitCodes.Usage, "err", "tavrel: --tap: unknown key \"F13x\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_form_exits_with_its_code_and_says_one_clear_thing(string[] args, int code, string stream, string expected)
    {
        var (exit, output, errors) = Run(args);
        // True with a message instead of Equal, so that a failure shows what the child process
        // printed.
        Assert.True(code == exit, $"exit {exit}, expected {code}\n{output}\n{errors}");
        var text = stream == "out" ? output : errors;
        Assert.Contains(expected, text);
        // A refusal is one line, and no stack trace reaches the user.
        if (code != ExitCodes.Ok) Assert.Single(errors.Trim().Split('\n'));
    }

    [Fact]
    public void The_help_lists_every_option_every_scene_and_the_exit_codes()
    {
        var help = new HelpCommand(SceneCatalog.Program).Text;
        // The names are stored without dashes. Because they come from the parser's own lists, an
        // option added there without a help entry fails here.
        foreach (var option in CommandLine.KnownSwitches.Concat(CommandLine.KnownOptions))
            Assert.Contains("--" + option, help);
        // The spaces on both sides make the whole name match: "portal-through" alone does not
        // satisfy the search for "portal".
        foreach (var scene in SceneCatalog.Program.Names)
            Assert.Contains($"  {scene} ", help);
        foreach (var word in new[] { "content build", "content sheet", "preset show", "preset write", "-h, --help, help" })
            Assert.Contains(word, help);
        foreach (var code in new[] { ExitCodes.Ok, ExitCodes.Failure, ExitCodes.Usage })
            Assert.Contains($"  {code}  ", help);
    }

    private static (int Exit, string Output, string Errors) Run(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tavrel.App.dll"));
        // ArgumentList passes each argument on separately, so the empty and blank values of some
        // rows reach the program intact.
        foreach (var a in args) start.ArgumentList.Add(a);
        // Whatever a case might open stays in a folder of its own.
        var own = Path.Combine(Path.GetTempPath(), "tavrel-exit-" + Guid.NewGuid().ToString("N"));
        start.Environment["XDG_DATA_HOME"] = own;
        start.Environment["XDG_CONFIG_HOME"] = own;
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that fills an unread pipe blocks on it, and
        // the wait would then run into its limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Tavrel.App {string.Join(' ', args)} did not finish");
        }
        // Result blocks until each stream has ended, so output still buffered when the process
        // exits is included.
        return (process.ExitCode, output.Result, errors.Result);
    }
}
