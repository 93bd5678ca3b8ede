/*
 * Starts the editor scene on content folders in different states and checks whether the default
 * pack gets built, used or refused. A fixture builds one small pack; Prepare copies it into the
 * case's own folder and then damages, restamps or edits the copy. The main theory snapshots that
 * folder, compares PackInspector's verdict with the expected one, builds the scene and steps
 * frames until it is ready or gives up. Content and data directories are static settings in
 * AppPaths, so each test sets them before building the scene and resets them in a finally block.
 */
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Tavrel.App.Scenes;
using Tavrel.Content.Pack;

namespace Tavrel.App.Tests.Scenes;

/// <summary>The generator's small pack, built once; each case starts from a copy of it.</summary>
public sealed class BuiltSmallPack : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tavrel-start-pack-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Cases read Root only to copy from it, so one build can serve them all.
    /// </summary>
    public BuiltSmallPack() => new ContentPackBuilder(PackOptions.Small).Build(Root);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// The editor's start on what a content folder may hold, headless: the default pack is built
/// only into a missing or empty folder or over the generator's own older or unfinished pack;
/// every other folder keeps every byte, and the log (and, when no character comes of it, the
/// window) says what is wrong with it and where.
/// </summary>
public sealed class ContentFolderStartTests(BuiltSmallPack built) : IClassFixture<BuiltSmallPack>, IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tavrel-start-" + Guid.NewGuid().ToString("N"));

    private string Pack => Path.Combine(_root, "pack");

    public void Dispose()
    {
        // The folder may not exist if a test never created it; DirectoryNotFoundException is an
        // IOException, so that is passed over too.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static string At(string pack, string relative) => Path.Combine(pack, relative.Replace('/', Path.DirectorySeparatorChar));

    private static void Copy(string from, string to)
    {
        // Only files are walked, so empty folders are not carried over. File.Copy without
        // overwrite throws if the target exists, so the destination must not already hold the
        // pack.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    // The built pack's stamp with another version in its first line (its file list kept).
    private static void Restamp(string pack, int version)
    {
        // Only the first line changes. The file list below it stays, so an edited file can still
        // be told from an untouched one.
        var lines = File.ReadAllLines(At(pack, PackInspector.StampPath));
        lines[0] = version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllLines(At(pack, PackInspector.StampPath), lines);
    }

    /// <summary>
    /// Derived from the current version, so these cases stay exactly one version behind when the
    /// generator's number goes up.
    /// </summary>
    private static readonly int Older = ContentPackBuilder.GeneratorVersion - 1;

    // Each case: what the folder holds, what the start does with it, and a piece of what the
    // log says about a folder left alone.
    public static TheoryData<string, PackAction, string> Cases => new()
    {
        { "missing folder", PackAction.Build, "" },
        { "empty folder", PackAction.Build, "" },
        { "own older pack", PackAction.Build, "" },
        { "own older pack, stamp of the version alone", PackAction.Build, "" },
        { "own unfinished build", PackAction.Build, "" },
        { "files but no catalogue", PackAction.LeaveAlone, "holds files but no catalogue (Resources/assetBundleInfo.json)" },
        { "stamped pack missing only its manifest", PackAction.LeaveAlone, "stamped as the default pack, but StreamingAssets/AssetBundles/Desktop/Desktop is missing" },
        { "older stamped pack missing its manifest", PackAction.LeaveAlone, "StreamingAssets/AssetBundles/Desktop/Desktop is missing since it was built" },
        { "garbage stamp", PackAction.LeaveAlone, "its stamp Resources/contentVersion.txt is not one this program writes" },
        { "user-edited older pack", PackAction.LeaveAlone, "was changed since it was built" },
        { "a file where the folder should be", PackAction.LeaveAlone, "it is a file, not a folder" },
        { "a pack without a stamp", PackAction.Use, "" },
        { "user-edited pack of this version", PackAction.Use, "" },
    };

    private void Prepare(string name)
    {
        var pack = Pack;
        Directory.CreateDirectory(_root);
        // Only the parent folder exists here; the pack path itself is left absent.
        if (name == "missing folder") return;
        if (name == "a file where the folder should be")
        {
            File.WriteAllText(pack, "my notes");
            return;
        }
        if (name == "empty folder")
        {
            // An empty subfolder still counts as an empty folder: what matters to the verdict is
            // files, and there are none.
            Directory.CreateDirectory(Path.Combine(pack, "Resources"));
            return;
        }
        Copy(built.Root, pack);
        var stamp = At(pack, PackInspector.StampPath);
        var catalogue = At(pack, PackInspector.CataloguePath);
        // Picks some bundle other than the manifest, which is the file named Desktop. It is looked
        // up before the switch, while the copy is still whole.
        var bundle = Directory.GetFiles(ContentPackBuilder.PlatformFolder(pack)).First(f => Path.GetFileName(f) != "Desktop");
        switch (name)
        {
            case "own older pack":
                Restamp(pack, Older);
                break;
            case "own older pack, stamp of the version alone":
                // This stamp has no file list to compare against, yet the pack is still expected
                // to be rebuilt.
                File.WriteAllText(stamp, Older + "\n");
                break;
            case "own unfinished build":
                File.Delete(catalogue);
                // A stamp in the "building" form with no catalogue is how an interrupted build
                // looks, and it may be built over.
                File.WriteAllText(stamp, PackStamp.BuildingText(ContentPackBuilder.GeneratorVersion));
                break;
            case "files but no catalogue":
                File.Delete(catalogue);
                File.Delete(stamp);
                File.WriteAllText(Path.Combine(pack, "notes.txt"), "my own bundles");
                break;
            case "stamped pack missing only its manifest":
                File.Delete(At(pack, PackInspector.ManifestPath));
                break;
            case "older stamped pack missing its manifest":
                Restamp(pack, Older);
                File.Delete(At(pack, PackInspector.ManifestPath));
                break;
            case "garbage stamp":
                // Starts with an escape character, so the theory can check that text from the
                // stamp does not carry it into the log.
                File.WriteAllText(stamp, "\u001B[2Jversion three");
                break;
            case "user-edited older pack":
                Restamp(pack, Older);
                // One extra newline in the catalogue and three extra bytes in a bundle make the
                // copy differ from what was built, which forbids replacing it although its version
                // is older.
                File.AppendAllText(catalogue, "\n");
                File.WriteAllBytes(bundle, [.. File.ReadAllBytes(bundle), 1, 2, 3]);
                break;
            case "a pack without a stamp":
                File.Delete(stamp);
                break;
            case "user-edited pack of this version":
                // The same catalogue edit as in the older pack, but the version is current, so
                // there is nothing to rebuild and the pack is simply used.
                File.AppendAllText(catalogue, "\n");
                break;
        }
    }

    /// <summary>
    /// Maps each file's relative path to its bytes. A plain file at the pack path is stored under
    /// ".", and a path where nothing exists gives null. Folders without files leave no entry.
    /// </summary>
    private static Dictionary<string, byte[]>? Snapshot(string pack) => File.Exists(pack)
        ? new() { ["."] = File.ReadAllBytes(pack) }
        : Directory.Exists(pack)
            ? Directory.GetFiles(pack, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(pack, f), File.ReadAllBytes)
            : null;

    // Background loads and the build finish off the main thread, so frames are stepped with a pause (bounded).
    private static void StepUntil(World world, Func<bool> done, string what)
    {
        // With at least a millisecond of sleep per frame, the bound is 20 seconds or more of real
        // time. The condition is checked once more after the loop, so success on the last frame
        // still counts.
        for (var i = 0; i < 20000 && !done(); i++)
        {
            world.Step(1 / 60f);
            Thread.Sleep(1);
        }
        Assert.True(done(), what);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_default_pack_is_built_only_where_the_folder_is_empty_or_its_own_and_older(string folder, PackAction expected, string said)
    {
        Prepare(folder);
        // Taken before anything looks at the folder, so a write by the inspection would show up as
        // well as one by the scene.
        var before = Snapshot(Pack);
        AppPaths.SetContentDirectory(Pack);
        AppPaths.SetDataDirectory(Path.Combine(_root, "data"));
        try
        {
            Assert.Equal(expected, PackInspector.Inspect(Pack).Action);
            using var log = Log.Capture();
            var world = new World();
            new EditorStageScene().Build(world);
            // SingleOrDefault gives null when no build was started and throws if there were two.
            var build = world.FindAll<ContentPackBuild>().SingleOrDefault();
            // Searches the world on every call because the manager may not exist yet; a null
            // result just fails the patterns below and the stepping goes on.
            ConfigManager? Manager() => world.FindAll<ConfigManager>().FirstOrDefault();

            if (expected == PackAction.Build)
            {
                // The build delegate is replaced before the first frame is stepped, so the full
                // pack is not generated.
                Assert.NotNull(build);
                // The small pack stands in for the full one: the same builder, fewer textures.
                build.build = (root, progress) =>
                {
                    new ContentPackBuilder(PackOptions.Small).Build(root, progress);
                    return "small pack";
                };
                StepUntil(world, () => Manager() is { IsReady: true }, "the editor did not start on the built pack");
                Assert.True(ContentPackBuilder.IsCurrent(Pack));
                Assert.Empty(log.Errors);
                return;
            }

            Assert.Null(build);
            // Either outcome ends the wait, since a folder left alone may still hold enough to
            // load; the checks below tell them apart.
            StepUntil(world, () => Manager() is { IsReady: true } or { HasNoCharacters: true }, "the editor neither started nor gave up");
            var after = Snapshot(Pack)!;
            // The snapshot before cannot be null here: only the missing folder gives null, and
            // that case returned above. Names are sorted because the order of files is not
            // guaranteed.
            Assert.Equal(before!.Keys.Order(), after.Keys.Order());
            foreach (var (file, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[file]), $"{file} was changed");

            var leftAlone = log.Errors.Where(e => e.Contains("was left as it is")).ToArray();
            if (expected == PackAction.Use)
            {
                Assert.Empty(leftAlone);
                Assert.True(Manager()!.IsReady, "the pack was not loaded");
                return;
            }
            // Exactly one error line may speak of the folder, and it must carry both its path and
            // the reason.
            var line = Assert.Single(leftAlone);
            Assert.Contains(Pack, line);
            Assert.Contains(said, line);
            Assert.DoesNotContain('\u001B', string.Concat(log.Lines));
            // When the manager became ready in spite of the refusal, no notice is expected in the
            // window, so only the log is checked.
            if (Manager()!.HasNoCharacters)
            {
                // The loading panel's heading says it, under "no character".
                StepUntil(world, () => world.FindAll<Label>().Any(l => l.Text.Contains(said)), "the window does not say what is wrong with the folder");
            }
        }
        finally
        {
            // Runs even when an assertion throws, so a failed case does not leave later tests
            // pointed at its folder.
            AppPaths.SetContentDirectory(null);
            AppPaths.SetDataDirectory(null);
        }
    }

    [Fact]
    public void A_build_that_fails_is_logged_with_the_folder_and_the_editor_says_it_found_no_character()
    {
        AppPaths.SetContentDirectory(Pack);
        AppPaths.SetDataDirectory(Path.Combine(_root, "data"));
        try
        {
            using var log = Log.Capture();
            var world = new World();
            new EditorStageScene().Build(world);
            // The pack folder was never created, so the scene must hold exactly one build. Its
            // delegate is swapped for one that throws, and the exception's message must reach the
            // log after the folder's path.
            world.FindAll<ContentPackBuild>().Single().build = (_, _) => throw new IOException("No space left on device");
            StepUntil(world, () => world.FindAll<ConfigManager>().FirstOrDefault() is { HasNoCharacters: true }, "the editor did not give up");
            Assert.Contains(log.Errors, e => e.Contains($"could not be built in {Pack}: No space left on device"));
            StepUntil(world, () => world.FindAll<Label>().Any(l => l.Text.StartsWith(NoCharacterNotice.Message, StringComparison.Ordinal)), "the window does not say that no character was found");
        }
        finally
        {
            AppPaths.SetContentDirectory(null);
            AppPaths.SetDataDirectory(null);
        }
    }
}
