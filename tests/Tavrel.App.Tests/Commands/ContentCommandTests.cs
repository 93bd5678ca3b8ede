/*
 * Checks the content command's exit codes and its entry in the command table, calling the command
 * directly with parsed lines.
 */
using Tavrel.App.Commands;

namespace Tavrel.App.Tests.Commands;

public class ContentCommandTests
{
    [Theory]
    [InlineData(new[] { "content" }, ExitCodes.Usage)]
    [InlineData(new[] { "content", "paint" }, ExitCodes.Usage)]
    public void Bad_usage_is_refused_with_exit_code_two(string[] args, int code)
        => Assert.Equal(code, new ContentCommand().Run(CommandLine.Parse(args)));

    /// <summary>
    /// GetTempFileName creates the file, so the output path is already taken by a file. The line
    /// itself is well formed, hence Failure and not Usage, and the old text must survive.
    /// </summary>
    [Fact]
    public void A_build_into_a_path_that_is_a_file_fails_cleanly_and_leaves_the_file()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "keep me");
            Assert.Equal(ExitCodes.Failure, new ContentCommand().Run(CommandLine.Parse(new[] { "content", "sheet", "--out", file })));
            Assert.Equal("keep me", File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_command_table_runs_content()
        => Assert.IsType<ContentCommand>(CommandTable.Find(CommandLine.Parse(new[] { "content", "build" })));
}
