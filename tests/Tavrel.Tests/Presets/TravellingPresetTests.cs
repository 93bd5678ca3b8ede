/*
 * Checks how presets travel, by load and by import. A load reads the race in the preset's sidecar,
 * asks the FakeCharacterSwitch for that character if it is not the current one, and holds the
 * restore until the texture manager is ready again. The fake only ends a switch when the test
 * calls FinishSwitch, so the time in between can be examined. Import takes files and folders from
 * outside the data folder, and is judged by the presets listed, the toasts shown and the files on
 * disk.
 */
using Engine.Services;
using Engine.UI;

namespace Tavrel.Tests.Presets;

/// <summary>
/// Presets that go from one character, or one machine, to another: a load switches to the
/// character its sidecar names first, and files dropped onto the window come in as presets.
/// </summary>
public sealed class TravellingPresetTests : IDisposable
{
    private readonly PresetFixture _f = new();
    private readonly FakeCharacterSwitch _characters;

    public TravellingPresetTests()
    {
        // The fake shares the fixture's texture manager, so ending a switch changes the race that
        // the save manager sees. Human and Orc are the characters on offer; any other race counts
        // as lacking.
        _characters = new FakeCharacterSwitch(_f.Textures, "Human", "Orc");
        _f.Manager.characterSwitch = _characters;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_preset_saved_on_another_character_switches_to_it_and_is_restored_once_the_switch_has_ended()
    {
        // The race set at the time of the save goes into the sidecar. Setting it back to Human
        // afterwards creates the mismatch that makes the load ask for a switch.
        _f.Textures.CharacterRace = "Orc";
        _f.Save("war chief");
        _f.Textures.CharacterRace = "Human";
        _f.Dress(2);

        _f.Manager.OnLoadClick("war chief");
        // The request is made within OnLoadClick itself, before any step.
        Assert.Equal(new[] { "Orc" }, _characters.Requests);
        // The switch makes the managers busy; nothing is restored onto the character going away.
        for (var i = 0; i < 5; i++) _f.Step();
        Assert.Empty(_f.Textures.Loads);
        Assert.True(_f.Manager.IsRestorePending);

        _characters.FinishSwitch();
        _f.Step();

        var load = Assert.Single(_f.Textures.Loads);
        Assert.Equal(PresetFixture.Shade(1, 10), load.Texture!.Pixels[5]);
        Assert.Equal(1, load.Cloak);
        Assert.Equal("Orc", _f.Textures.CharacterRace);
        Assert.Single(_f.Meshes.Loads);
        Assert.False(_f.Manager.IsRestorePending);
    }

    [Fact]
    public void A_preset_of_the_current_character_or_without_a_sidecar_restores_where_it_is()
    {
        _f.Textures.CharacterRace = "Orc";
        _f.Save("old");
        // With the sidecar gone nothing says that this preset was saved on an Orc, so it must load
        // onto the Human without a switch.
        File.Delete(PresetFiles.ManifestPath("old"));
        _f.Textures.CharacterRace = "Human";
        _f.Save("here");
        using var log = Log.Capture();

        _f.Manager.OnLoadClick("here");
        _f.Manager.OnLoadClick("old");
        for (var i = 0; i < 3; i++) _f.Step();

        Assert.Empty(_characters.Requests);
        // Only "old" is composed afresh, as its images can no longer be tied to its record; "here"
        // is shown with its stored ones.
        Assert.Equal(1, _f.Textures.Recomposed);
        Assert.Equal(2, _f.Textures.Loads.Count);
        Assert.Equal("Human", _f.Textures.CharacterRace);
        Assert.Contains(log.Lines, l => l.Contains("\"old\"") && l.Contains("has no preset.json"));
    }

    [Fact]
    public void A_preset_of_a_character_the_pack_lacks_is_said_and_goes_onto_the_current_one()
    {
        _f.Textures.CharacterRace = "Troll";
        _f.Save("bridge");
        _f.Textures.CharacterRace = "Human";
        using var log = Log.Capture();

        // No step follows: with no switch to wait for and the managers ready, the restore happens
        // within the click.
        _f.Manager.OnLoadClick("bridge");

        Assert.Empty(_characters.Requests);
        Assert.Single(_f.Textures.Loads);
        Assert.Contains(log.Lines, l => l.StartsWith("warning: ") && l.Contains("\"Troll\", which this content pack lacks"));
    }

    [Fact]
    public void A_switch_to_yet_another_character_meanwhile_restores_nothing()
    {
        _f.Textures.CharacterRace = "Orc";
        _f.Save("war chief");
        _f.Textures.CharacterRace = "Human";

        _f.Manager.OnLoadClick("war chief");
        // The managers become ready, but on Elf and not on the Orc that was asked for, so the
        // waiting restore has to be given up and not applied to the wrong character.
        _characters.FinishSwitch("Elf");
        _f.Step();

        Assert.Empty(_f.Textures.Loads);
        Assert.Empty(_f.Meshes.Loads);
    }

    [Fact]
    public void Dropped_records_json_and_preset_folders_come_in_under_their_own_unique_names()
    {
        _f.Textures.CharacterRace = "Orc";
        _f.Save("source");
        var outside = Path.Combine(_f.Root, "outside");
        Directory.CreateDirectory(Path.Combine(outside, "Ser Kay"));
        File.Copy(PresetFiles.RecordPath("source"), Path.Combine(outside, "hero.dat"));
        File.Copy(PresetFiles.RecordPath("source"), Path.Combine(outside, "Ser Kay", PresetFiles.RecordFile));
        // Writes the same record out as JSON, so that its import can later be compared byte for
        // byte with the source.
        var json = SaveDataJson.Write(SaveDataFormat.TryReadFile(PresetFiles.RecordPath("source"), out var data, out _) ? data! : throw new InvalidOperationException());
        File.WriteAllText(Path.Combine(outside, "Hero.json"), json);
        // A whole preset folder: record, sidecar and images together, as a person would copy them.
        var folder = Path.Combine(outside, "travelled");
        Directory.CreateDirectory(folder);
        File.Copy(PresetFiles.RecordPath("source"), Path.Combine(folder, PresetFiles.RecordFile));
        File.Copy(PresetFiles.ManifestPath("source"), Path.Combine(folder, PresetFiles.ManifestFile));
        foreach (var image in new[] { PresetFiles.SkinImage, PresetFiles.ArmorImage, PresetFiles.CloakImage })
            File.Copy(PresetFiles.ImagePath("source", image), Path.Combine(folder, image + ".png"));
        // Only this test's toasts: other tests show theirs in parallel.
        using var watch = new ToastWatch();

        Assert.True(_f.Manager.Import(Path.Combine(outside, "hero.dat")));
        Assert.True(_f.Manager.Import(Path.Combine(outside, "Hero.json")));
        Assert.True(_f.Manager.Import(Path.Combine(outside, "Ser Kay", PresetFiles.RecordFile)));
        // The trailing separator leaves an empty last path segment, yet the preset must still be
        // named "travelled" after the folder.
        Assert.True(_f.Manager.Import(folder + Path.DirectorySeparatorChar));

        // The order of the imports matters: "hero" is taken first, and names are compared without
        // regard to case, so "Hero.json" becomes "Hero 2". A file called FileName.dat takes its
        // folder's name, hence "Ser Kay". Ordinal order puts capitals first.
        Assert.Equal(new[] { "Hero 2", "Ser Kay", "hero", "source", "travelled" }, _f.Manager.GetSaves().Order(StringComparer.Ordinal));
        Assert.Equal(4, watch.Shown.Count(t => t.Kind == ToastKind.Success));
        Assert.Contains(watch.Shown, t => t.Message.Contains("\"Hero.json\" as the preset \"Hero 2\""));
        Assert.Equal(File.ReadAllBytes(PresetFiles.RecordPath("source")), File.ReadAllBytes(PresetFiles.RecordPath("Hero 2")));

        // The folder brought its sidecar and images: it loads with them, on its own character.
        _f.Textures.CharacterRace = "Human";
        using var log = Log.Capture();
        _f.Manager.OnLoadClick("travelled");
        _characters.FinishSwitch();
        _f.Step();
        // Zero recompositions shows that the sidecar's hashes still match the copied images and
        // record.
        Assert.Equal(0, _f.Textures.Recomposed);
        Assert.Equal(PresetFixture.Shade(1, 10), _f.Textures.Loads.Single().Texture!.Pixels[5]);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning: "));
        Assert.Empty(_f.StagingFiles());
    }

    /// <summary>
    /// Each name is both the file name dropped and the key that picks its damage below.
    /// "missing.dat" has no case there, so the path does not exist when it is imported.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "garbage.dat", "empty.dat", "wrong shape.json", "null textures.json", "not utf8.json", "notes.txt", "empty folder", "damaged folder", "missing.dat",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_drop_is_refused_with_one_message_and_changes_nothing_on_disk(string name)
    {
        // A data folder with no preset yet: a refused import does not even make the presets folder.
        _f.Save("kept");
        // The good record is read before the data folder is deleted, as the damaged variants are
        // made from it.
        var good = File.ReadAllBytes(PresetFiles.RecordPath("kept"));
        Directory.Delete(Path.Combine(_f.Root, "data"), recursive: true);
        var outside = Path.Combine(_f.Root, "outside");
        Directory.CreateDirectory(outside);
        var path = Path.Combine(outside, name);
        switch (name)
        {
            case "garbage.dat": File.WriteAllBytes(path, DamagedRecords.Bytes(good, "random bytes")); break;
            case "empty.dat": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "wrong shape.json": File.WriteAllText(path, "{\"meshes\":[],\"colour\":3}"); break;
            case "null textures.json":
                File.WriteAllText(path, "{\"meshes\":[],\"fxMeshes\":[],\"textures\":null,\"equipLongRobe\":false,\"equipShortRobe\":false,\"selectedCloak\":0}");
                break;
            case "not utf8.json": File.WriteAllBytes(path, new byte[] { 0x7B, 0xFF, 0xFE, 0x7D }); break;
            case "notes.txt": File.WriteAllText(path, "hello"); break;
            case "empty folder": Directory.CreateDirectory(path); break;
            case "damaged folder":
                Directory.CreateDirectory(path);
                File.WriteAllBytes(Path.Combine(path, PresetFiles.RecordFile), good[..(good.Length / 2)]);
                break;
        }
        // The data folder does not exist at this point, so the tree is empty and any file or
        // folder the import left under it would show as a difference.
        var before = Tree(Path.Combine(_f.Root, "data"));
        // Only this test's toasts: other tests show theirs in parallel.
        using var watch = new ToastWatch();
        using var log = Log.Capture();

        Assert.False(_f.Manager.Import(path));

        Assert.Equal(before, Tree(Path.Combine(_f.Root, "data")));
        // A refused drop is a warning and not an error, with exactly one such line in the log and
        // one toast for the user.
        var warning = Assert.Single(log.Lines, l => l.StartsWith("warning: "));
        Assert.Contains("is not imported as a preset", warning);
        Assert.Empty(log.Errors);
        var toast = Assert.Single(watch.Shown);
        Assert.Equal(ToastKind.Warning, toast.Kind);
        Assert.StartsWith($"Not imported: \"{name}\"", toast.Message);
    }

    [Theory]
    [InlineData("hero", "hero")]
    [InlineData("a:b*c", "a_b_c")]
    [InlineData("con", PresetImport.FallbackName)]
    [InlineData("  ...", PresetImport.FallbackName)]
    [InlineData("HERO", "HERO 2")]
    public void Names_from_files_are_made_usable_and_unique(string wanted, string expected)
    {
        // The list of taken names holds "Hero" only in the "HERO" case and is empty otherwise.
        // There the clash ignores case and the result keeps the wanted spelling: "HERO 2".
        // Forbidden characters become underscores, and a name that cannot be used at all gives the
        // fallback.
        Assert.Equal(expected, PresetImport.UniqueName(wanted, new[] { "Hero" }.Where(_ => wanted == "HERO").ToArray()));
        Assert.True(PresetName.IsUsable(expected));
    }

    /// <summary>
    /// Files are listed with a hash of their content and folders with a slash, so changed bytes and
    /// new empty folders both show. Sorting makes the comparison independent of the order of
    /// enumeration.
    /// </summary>
    private static string[] Tree(string root) => Directory.Exists(root)
        ? Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => p + (File.Exists(p) ? " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p))) : "/"))
            .Order(StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();
}

/// <summary>
/// The list of characters as a preset load sees it: a switch is requested, runs until the
/// test ends it, and then makes the fake texture manager's character the new one.
/// </summary>
internal sealed class FakeCharacterSwitch(FakePresetTextures textures, params string[] races) : ICharacterSwitch
{
    /// <summary>
    /// Set while a switch is running and null otherwise; IsSwitching is derived from it.
    /// </summary>
    private string? _target;

    public List<string> Requests { get; } = new();

    public bool IsSwitching => _target != null;

    public bool HasCharacter(string race) => races.Contains(race);

    public bool SwitchTo(string race)
    {
        Requests.Add(race);
        _target = race;
        // Making only the texture manager busy is enough to hold a restore back, since it waits
        // for both managers. The race stays the old one until FinishSwitch.
        textures.IsReady = false;
        return true;
    }

    /// <summary>Ends the switch on its character, or on <paramref name="other"/> when another switch overtook it.</summary>
    public void FinishSwitch(string? other = null)
    {
        // Needs an earlier SwitchTo unless another race is given. The race is set before IsReady,
        // so a step that finds the manager ready also finds the new character.
        textures.CharacterRace = other ?? _target!;
        textures.IsReady = true;
        _target = null;
    }
}
