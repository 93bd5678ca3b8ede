/*
 * Tests RandomSource, and the data folder override together with a log file written below it.
 * RandomSource, AppPaths and Log hold static state, so each test first sets the seed or folder it
 * relies on, and the folder test clears its override before deleting the folder.
 */
using Engine.Services;

namespace Tavrel.Engine.Tests.Services;

/// <summary>Random integers, the error log and the user's folders.</summary>
public sealed class ServicesTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 5)]
    [InlineData(-3, 3)]
    public void RandomIntegersStayInTheHalfOpenRangeAndReachEveryValue(int min, int max)
    {
        RandomSource.Seed(11);
        var seen = new HashSet<int>();
        // The upper end is exclusive: -3 to 3 gives the six values -3 to 2. With so few values
        // 2000 draws reach them all, and the fixed seed makes each run draw the same numbers.
        for (int i = 0; i < 2000; i++) seen.Add(RandomSource.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void ASeedRepeatsTheSequenceAndAnEmptyRangeGivesItsMinimum()
    {
        RandomSource.Seed(5);
        var a = Enumerable.Range(0, 20).Select(_ => RandomSource.Range(0, 100)).ToArray();
        RandomSource.Seed(5);
        var b = Enumerable.Range(0, 20).Select(_ => RandomSource.Range(0, 100)).ToArray();
        Assert.Equal(a, b);
        Assert.Equal(4, RandomSource.Range(4, 4));
    }

    [Fact]
    public void TheDataFolderOverrideMovesEveryUserFolderAndTheLogFile()
    {
        var dir = Directory.CreateTempSubdirectory("tavrel-paths-").FullName;
        try
        {
            AppPaths.SetDataDirectory(dir);
            Assert.Equal(dir, AppPaths.PersistentDataPath);
            Assert.Equal(Path.Combine(dir, "Data"), AppPaths.ApplicationDataPath);
            Assert.StartsWith(dir, AppPaths.StreamingAssetsPath);

            var logFile = Path.Combine(AppPaths.PersistentDataPath, "Logs", "tavrel.log");
            Log.OpenFile(logFile);
            using (var capture = Log.Capture())
            {
                Log.Error("disk full while writing \"x\"");
                Assert.Equal(new[] { "disk full while writing \"x\"" }, capture.Errors);
            }
            Log.CloseFile();
            // The file puts the level before the message, while the capture's Errors hold the
            // message alone.
            Assert.Contains("error: disk full while writing \"x\"", File.ReadAllText(logFile));
        }
        finally
        {
            AppPaths.SetDataDirectory(null);
            Directory.Delete(dir, true);
        }
    }
}
