using System.Text;
using System.Text.Json.Nodes;
using Engine.Services;

namespace Tavrel.Tests.Presets;

/// <summary>
/// A preset is whole or not shown as stored: saves that fail or are cut off after any of
/// their moves, targets in the way, and sidecars or images that are missing, damaged or of
/// another save. Whatever is left on disk, a load shows the stored images only with the
/// record they were saved with, and otherwise composes the atlases from the record.
/// </summary>
public sealed class WholePresetTests : IDisposable
{
    // The moves of a save, in order: skin atlas, armour atlas, cloak texture, record, sidecar.
    private static readonly string[] Moves = { "Character_texture.png", "Armor_texture.png", "Cloak_texture.png", "FileName.dat", "preset.json" };

    private readonly PresetFixture _f = new();

    public WholePresetTests()
    {
        _f.Save("hero");
        _f.Dress(2);
    }

    public void Dispose() => _f.Dispose();

    // Until the record is in place the old record is the truth (and the new images beside it
    // are not shown); from then on the new one, whose images are shown once its sidecar is in place.
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, false)]
    [InlineData(3, 1, false)]
    [InlineData(4, 2, false)]
    [InlineData(5, 2, true)]
    public void A_save_that_fails_after_any_of_its_moves_leaves_a_preset_that_loads_whole(int moves, int look, bool shown)
    {
        var count = 0;
        _f.Manager.FilePlaced = _ =>
        {
            if (++count == moves) throw new IOException("the disk went away");
        };
        using (var log = Log.Capture())
        {
            _f.Save("hero");
            Assert.Contains("the disk went away", Assert.Single(log.Errors));
        }
        _f.Dress(3);
        LoadsWhole("hero", look, shown);
    }

    [Fact]
    public void A_save_cut_off_between_any_two_of_its_moves_leaves_a_preset_that_loads_whole()
    {
        // What a process killed right after each move leaves on disk, staging files and all.
        var data = AppPaths.PersistentDataPath;
        var cuts = new List<string>();
        _f.Manager.FilePlaced = _ =>
        {
            var cut = Path.Combine(_f.Root, "cut-" + (cuts.Count + 1));
            CopyFolder(data, cut);
            cuts.Add(cut);
        };
        _f.Save("hero");
        _f.Manager.FilePlaced = null;
        Assert.Equal(Moves.Length, cuts.Count);
        _f.Dress(3);

        for (var moves = 1; moves <= Moves.Length; moves++)
        {
            AppPaths.SetDataDirectory(cuts[moves - 1]);
            // The preset's five files, and the staging files of the moves not made.
            Assert.Equal(Moves.Length + Moves.Length - moves, Directory.GetFiles(cuts[moves - 1], "*", SearchOption.AllDirectories).Length);
            Assert.Equal(new[] { "hero" }, _f.Manager.GetSaves());
            LoadsWhole("hero", moves < 4 ? 1 : 2, shown: moves == Moves.Length);
        }
    }

    // A target that turns into a folder after the save has begun moving (a file taken away and
    // something else put there, or on Windows a file held open): the move fails.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    public void A_save_whose_next_target_is_blocked_leaves_a_preset_that_loads_whole(int moves, int look)
    {
        var count = 0;
        _f.Manager.FilePlaced = _ =>
        {
            if (++count != moves) return;
            var next = TargetOf(Moves[moves]);
            if (File.Exists(next)) File.Delete(next);
            Directory.CreateDirectory(next + "/in the way");
        };
        using (var log = Log.Capture())
        {
            _f.Save("hero");
            Assert.Single(log.Errors);
        }
        Assert.True(_f.Manager.SaveFailed);
        _f.Dress(3);
        LoadsWhole("hero", look, shown: false);
    }

    [Fact]
    public void A_save_whose_record_target_is_blocked_leaves_no_preset_to_load()
    {
        // The old record was taken away for the folder: nothing of either save can be shown.
        var count = 0;
        _f.Manager.FilePlaced = _ =>
        {
            if (++count != 3) return;
            File.Delete(TargetOf("FileName.dat"));
            Directory.CreateDirectory(TargetOf("FileName.dat") + "/in the way");
        };
        _f.Save("hero");
        Assert.True(_f.Manager.SaveFailed);
        Assert.Empty(_f.Manager.GetSaves());
        _f.Manager.OnLoadClick("hero");
        Assert.Empty(_f.Textures.Loads);
    }

    public static TheoryData<string> Damages => new()
    {
        "no sidecar", "empty sidecar", "not JSON", "null", "an array", "version 2", "version as text", "no race", "member twice",
        "member in other case", "hash not hex", "hash upper-case", "no hash of the armour atlas", "larger than the cap",
        "sidecar is a folder", "record of another save", "skin atlas missing", "armour atlas missing",
        "armour atlas of another save", "skin atlas truncated", "skin atlas not a PNG (hash matching)",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_preset_whose_images_are_not_tied_to_its_record_loads_by_recomposing(string damage)
    {
        _f.Save("other");
        Damage(damage);
        _f.Dress(3);
        // The record is the truth, also when it is another save's.
        LoadsWhole("hero", damage == "record of another save" ? 2 : 1, shown: false);
    }

    [Fact]
    public void A_sidecar_with_members_of_a_later_version_still_ties_the_images()
    {
        EditSidecar(n => n["addedLater"] = new JsonObject { ["anything"] = 1 });
        _f.Dress(3);
        LoadsWhole("hero", 1, shown: true);
    }

    [Fact]
    public void The_sidecar_holds_the_hashes_of_what_was_written_and_where_the_look_came_from()
    {
        var content = Path.Combine(_f.Root, "pack");
        Directory.CreateDirectory(content + "/Resources");
        File.WriteAllText(content + "/Resources/contentVersion.txt", "7\n");
        AppPaths.SetContentDirectory(content);
        try
        {
            _f.Textures.CharacterRace = "Orc";
            var before = DateTime.UtcNow.AddSeconds(-1);
            _f.Save("hero");

            Assert.True(PresetManifest.TryRead(File.ReadAllBytes(TargetOf("preset.json")), out var manifest, out var error), error);
            Assert.Equal((1, "Orc", "7"), (manifest!.Version, manifest.Race, manifest.ContentVersion));
            Assert.InRange(manifest.SavedAt, before, DateTime.UtcNow);
            Assert.Equal(DateTimeKind.Utc, manifest.SavedAt.Kind);
            Assert.Equal(Moves[..4].Order(), manifest.Sha256.Keys.Order());
            foreach (var file in Moves[..4]) Assert.True(manifest.Matches(file, File.ReadAllBytes(TargetOf(file))), file);
            Assert.Matches("\"savedAt\": \"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d(\\.\\d{1,3})?Z\"", File.ReadAllText(TargetOf("preset.json")));
        }
        finally
        {
            AppPaths.SetContentDirectory(null);
        }

        // Without a pack stamp, or a cloak layer, those are left out; the images still count.
        _f.Textures.Slots.RemoveAll(s => s.Type == TextureType.Cloak);
        _f.Textures.Cloak = null;
        _f.Save("hero");
        Assert.True(PresetManifest.TryRead(File.ReadAllBytes(TargetOf("preset.json")), out var bare, out _));
        Assert.Null(bare!.ContentVersion);
        Assert.Equal(new[] { "Armor_texture.png", "Character_texture.png", "FileName.dat" }, bare.Sha256.Keys.Order());
        LoadsWhole("hero", 2, shown: true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_first_save_that_fails_leaves_no_preset_folder_behind(int moves)
    {
        var count = 0;
        _f.Manager.FilePlaced = _ =>
        {
            if (++count == moves) throw new IOException("the disk went away");
        };
        _f.Save("newcomer");
        Assert.True(_f.Manager.SaveFailed);
        Assert.False(Directory.Exists(_f.Manager.SavePath + "newcomer"));
        Assert.False(Directory.Exists(PresetFiles.ImagesFolder + "newcomer"));
        Assert.Equal(new[] { "hero" }, _f.Manager.GetSaves());

        // A failed save of a preset that exists keeps its folders and its earlier files.
        count = 0;
        _f.Save("hero");
        Assert.True(File.Exists(TargetOf("FileName.dat")));
        LoadsWhole("hero", moves < 4 ? 1 : 2, shown: false);
    }

    // A merge or build under way pairs the atlas on screen with choices it was not composed
    // from; the save takes the look once both managers are ready, and runs until then.
    [Theory]
    [InlineData("skin merge")]
    [InlineData("armour build")]
    public void A_save_asked_for_during_a_merge_or_build_takes_the_look_once_it_is_composed(string busy)
    {
        var before = SaveManagerTests.Snapshot(_f, "hero");
        if (busy == "skin merge") _f.Textures.IsReady = false;
        else _f.Meshes.IsReady = false;
        _f.Manager.OnSaveClick("hero");
        for (var frame = 0; frame < 3; frame++)
        {
            _f.Step();
            Assert.True(_f.Manager.IsSaving);
        }
        Assert.Null(_f.Manager.SaveWork);
        Assert.Equal(before, SaveManagerTests.Snapshot(_f, "hero"));

        // The merge ends with the look it was composing: new atlas, the choices it was made from.
        _f.Dress(3);
        _f.Textures.IsReady = _f.Meshes.IsReady = true;
        _f.Step();
        _f.FinishSave();
        Assert.False(_f.Manager.SaveFailed);
        _f.Dress(4);
        LoadsWhole("hero", 3, shown: true);
    }

    // Loads the preset and checks that the look is the record's (look numbers: the skin
    // colour and the torso mesh follow it) and that stored images, when shown, are that look's.
    private void LoadsWhole(string name, int look, bool shown)
    {
        var (textures, meshes) = (_f.Textures.Loads.Count, _f.Meshes.Loads.Count);
        var recomposed = _f.Textures.Recomposed;
        using var log = Log.Capture();
        _f.Manager.OnLoadClick(name);

        Assert.Equal((textures + 1, meshes + 1), (_f.Textures.Loads.Count, _f.Meshes.Loads.Count));
        var skin = _f.Textures.Loads[^1];
        var armour = _f.Meshes.Loads[^1];
        Assert.Equal((look, look), (skin.Info[TextureType.Skin].selectedColor, armour.Meshes[MeshType.Torso].selectedMesh));
        Assert.Empty(log.Errors);
        if (shown)
        {
            Assert.Equal(PresetFixture.Shade(look, 10), skin.Texture!.Pixels[5]);
            Assert.Equal(PresetFixture.Shade(look, 30), armour.Texture!.Pixels[5]);
            Assert.Equal(recomposed, _f.Textures.Recomposed);
            Assert.Empty(log.Lines);
        }
        else
        {
            Assert.Equal((recomposed + 1, _f.Textures.Recomposed), (_f.Textures.Recomposed, _f.Meshes.Recomposed));
            Assert.Null(skin.Texture);
            Assert.StartsWith($"warning: The preset \"{name}\" is restored from its record with atlases composed afresh", Assert.Single(log.Lines));
        }
    }

    private void Damage(string damage)
    {
        var sidecar = TargetOf("preset.json");
        switch (damage)
        {
            case "no sidecar": File.Delete(sidecar); break;
            case "empty sidecar": File.WriteAllBytes(sidecar, Array.Empty<byte>()); break;
            case "not JSON": File.WriteAllText(sidecar, "{\"version\": 1,"); break;
            case "null": File.WriteAllText(sidecar, "null"); break;
            case "an array": File.WriteAllText(sidecar, "[]"); break;
            case "version 2": EditSidecar(n => n["version"] = 2); break;
            case "version as text": EditSidecar(n => n["version"] = "1"); break;
            case "no race": EditSidecar(n => n.Remove("race")); break;
            case "member twice": File.WriteAllText(sidecar, File.ReadAllText(sidecar).Replace("\"version\": 1,", "\"version\": 1, \"version\": 1,")); break;
            case "member in other case": File.WriteAllText(sidecar, File.ReadAllText(sidecar).Replace("\"sha256\"", "\"SHA256\"")); break;
            case "hash not hex": EditSidecar(n => n["sha256"]!["Character_texture.png"] = new string('z', 64)); break;
            case "hash upper-case": EditSidecar(n => n["sha256"]!["FileName.dat"] = n["sha256"]!["FileName.dat"]!.GetValue<string>().ToUpperInvariant()); break;
            case "no hash of the armour atlas": EditSidecar(n => n["sha256"]!.AsObject().Remove("Armor_texture.png")); break;
            case "larger than the cap": File.WriteAllText(sidecar, File.ReadAllText(sidecar) + new string(' ', PresetManifest.MaxBytes)); break;
            case "sidecar is a folder": File.Delete(sidecar); Directory.CreateDirectory(sidecar); break;
            case "record of another save": File.Copy(_f.Manager.SavePath + "other/FileName.dat", TargetOf("FileName.dat"), true); break;
            case "skin atlas missing": File.Delete(TargetOf("Character_texture.png")); break;
            case "armour atlas missing": File.Delete(TargetOf("Armor_texture.png")); break;
            case "armour atlas of another save": File.Copy(PresetFiles.ImagePath("other", PresetFiles.ArmorImage), TargetOf("Armor_texture.png"), true); break;
            case "skin atlas truncated":
                var png = File.ReadAllBytes(TargetOf("Character_texture.png"));
                File.WriteAllBytes(TargetOf("Character_texture.png"), png[..(png.Length / 2)]);
                break;
            case "skin atlas not a PNG (hash matching)":
                var junk = Encoding.UTF8.GetBytes("not an image at all");
                File.WriteAllBytes(TargetOf("Character_texture.png"), junk);
                EditSidecar(n => n["sha256"]!["Character_texture.png"] = PresetManifest.Hash(junk));
                break;
            default: throw new ArgumentException(damage);
        }
    }

    private void EditSidecar(Action<JsonObject> edit)
    {
        var path = TargetOf("preset.json");
        var node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    // Where a file of the preset "hero" lies.
    private string TargetOf(string file) => file is "FileName.dat" or "preset.json"
        ? _f.Manager.SavePath + "hero/" + file
        : PresetFiles.ImagesFolder + "hero/" + file;

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
