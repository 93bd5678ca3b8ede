/*
 * Checks the path from raw arguments to an exit code in stages: parsing into switches, options and
 * words, reading a number, picking a command from the table, and running the program's entry
 * point. Parse errors are reported on the parsed line, while a bad number shows up when the option
 * is read as an integer.
 */
using Tavrel.App.Commands;

namespace Tavrel.App.Tests.Commands;

/// <summary>Reading the command line and choosing the command, without opening a window.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Words_switches_and_options_are_told_apart()
    {
        var line = CommandLine.Parse(["--data-dir", "/tmp/d", "--smoke", "--frames", "30", "--stats", "--screenshot", "out.png"]);
        Assert.Null(line.Error);
        Assert.True(line.Has("smoke"));
        Assert.True(line.Has("stats"));
        Assert.Equal("/tmp/d", line.Option("data-dir"));
        Assert.Equal("out.png", line.Option("screenshot"));
        // The result is 30 and not the 120 passed beside it, so the value on the line wins.
        Assert.Equal(30, line.Integer("frames", 120, 1, 1000, out _));
        Assert.Empty(line.Words);

        var preset = CommandLine.Parse(["preset", "show", "saved.bin"]);
        Assert.Equal(new[] { "preset", "show", "saved.bin" }, preset.Words);
    }

    /// <summary>
    /// The first string is the expected error and the rest become the arguments. In the second case
    /// "--stats" must not be swallowed as the value of "--screenshot".
    /// </summary>
    [Theory]
    [InlineData("--frames needs a value", "--smoke", "--frames")]
    [InlineData("--screenshot needs a value", "--screenshot", "--stats")]
    [InlineData("--scene is given twice", "--scene", "a", "--scene", "b")]
    public void Unreadable_lines_say_why(string error, params string[] args)
        => Assert.Equal(error, CommandLine.Parse(args).Error);

    /// <summary>
    /// "-5" must be read as the option's value, as the message has to quote it. "1e3" would be
    /// 1000, yet exponent notation is refused too.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("1e3")]
    public void A_bad_frame_count_is_refused_with_its_value(string value)
    {
        var line = CommandLine.Parse(["--frames", value]);
        Assert.Null(line.Integer("frames", 120, 1, 1000, out var problem));
        Assert.Contains(value, problem);
    }

    /// <summary>
    /// With no arguments the window command is chosen, and "--smoke" selects its command even when
    /// it follows another option.
    /// </summary>
    [Theory]
    [InlineData(typeof(WindowCommand))]
    [InlineData(typeof(WindowCommand), "--scene", "portal")]
    [InlineData(typeof(SmokeCommand), "--smoke")]
    [InlineData(typeof(SmokeCommand), "--data-dir", "d", "--smoke", "--frames", "3")]
    [InlineData(typeof(HelpCommand), "--help")]
    [InlineData(typeof(UnknownCommand), "frobnicate")]
    public void The_table_picks_the_command(Type expected, params string[] args)
        => Assert.IsType(expected, CommandTable.Find(CommandLine.Parse(args)));

    [Fact]
    public void Help_names_the_log_file_and_its_rotation()
    {
        var help = new HelpCommand(Tavrel.App.Scenes.SceneCatalog.Program).Text;
        Assert.Contains("tavrel.log in the data folder", help);
        Assert.Contains("tavrel.log.1 past", help);
    }

    /// <summary>
    /// Calls the entry point in-process, so these lines must be rejected before anything needs a
    /// display.
    /// </summary>
    [Theory]
    [InlineData("--smoke", "--frames", "none")]
    [InlineData("--smoke", "--scene", "nowhere")]
    [InlineData("--smoke", "--msaa", "maybe")]
    [InlineData("--smoke", "--colour", "red")]
    [InlineData("--scene", "nowhere")]
    [InlineData("frobnicate")]
    public void Bad_usage_exits_with_two_before_any_window_opens(params string[] args)
        => Assert.Equal(ExitCodes.Usage, Program.Main(args));
}
