/*
 * Exercises the save manager's public surface on real files: saving, listing and loading presets,
 * refusing bad names, and surviving failed writes and damaged records. Each test builds its own
 * PresetFixture, whose Dress changes the look the fake texture and mesh managers hold. The usual
 * path is save, dress differently, then load, so that values seen in Loads can only have come from
 * disk. Failures are judged by the lines caught in Log.Capture, by Loads staying empty, and by
 * comparing the Snapshot hashes of a preset's files before and after.
 */
using Engine.Rendering;
using Engine.Serialization.Nrbf;
using Engine.Services;

namespace Tavrel.Tests.Presets;

public class SaveManagerTests
{
    [Fact]
    public void A_saved_preset_loads_back_with_its_choices_in_order_and_its_images()
    {
        using var f = new PresetFixture();
        using var log = Log.Capture();
        f.Save("Ser Galahad");

        Assert.True(File.Exists(f.Manager.SavePath + "Ser Galahad/FileName.dat"));
        foreach (var image in new[] { "Character_texture", "Armor_texture", "Cloak_texture" })
            Assert.NotNull(Texture2D.FromPng(File.ReadAllBytes(AppPaths.ApplicationDataPath + "/Resources/Character/Ser Galahad/" + image + ".png")));

        // The fixture starts in look 1, which is what was saved. Dressing in look 2 first means
        // the look 1 values expected below cannot be leftovers of what is worn.
        f.Dress(2);
        f.Manager.OnLoadClick("Ser Galahad");

        var (skin, textures, cloak, shortRobe, longRobe) = Assert.Single(f.Textures.Loads);
        Assert.Equal(PresetFixture.Solid(8, 8, 1, 10).Pixels, skin!.Pixels);
        // This compares a sequence, so the dictionary's key order has to survive the round trip as
        // well as its contents; a reader that sorted or regrouped the keys would fail here.
        Assert.Equal(new[] { TextureType.Skin, TextureType.RobeLong, TextureType.RobeShort, TextureType.Cloak }, textures.Keys);
        Assert.Equal((0, 1), (textures[TextureType.Skin].selectedTexture, textures[TextureType.Skin].selectedColor));
        Assert.Equal((1, true, false), (cloak, shortRobe, longRobe));

        var (armor, meshes, fx) = Assert.Single(f.Meshes.Loads);
        Assert.Equal(PresetFixture.Solid(16, 16, 1, 30).Pixels, armor!.Pixels);
        Assert.Equal(new[] { MeshType.Torso, MeshType.Hair }, meshes.Keys);
        // The negative mesh index must come back as -1, not clamped to 0 or dropped with its
        // entry.
        Assert.Equal((-1, 2), (meshes[MeshType.Hair].selectedMesh, meshes[MeshType.Hair].selectedTexture));
        Assert.Equal((0, 0), (fx[FXType.Eye].selectedMesh, fx[FXType.Eye].selectedTexture));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Saving_twice_under_one_name_keeps_the_second_save()
    {
        using var f = new PresetFixture();
        f.Save("hero");
        f.Dress(3);
        f.Save("hero");
        // Look 1 is both the first save and what is worn at the load, so a result of 3 can only
        // come from the second save.
        f.Dress(1);
        f.Manager.OnLoadClick("hero");

        Assert.Equal(new[] { "hero" }, f.Manager.GetSaves());
        Assert.Equal(3, f.Textures.Loads.Single().Cloak);
        Assert.Equal(PresetFixture.Shade(3, 30), f.Meshes.Loads.Single().Texture!.Pixels[5]);
        Assert.Empty(f.StagingFiles());
    }

    [Fact]
    public void GetSaves_creates_the_folder_on_a_fresh_installation_and_lists_the_folders_with_a_record()
    {
        using var f = new PresetFixture();
        // The fixture does not make the presets folder itself; GetSaves does so on its first call
        // and returns an empty list instead of throwing.
        Assert.False(Directory.Exists(f.Manager.SavePath));
        Assert.Empty(f.Manager.GetSaves());
        Assert.True(Directory.Exists(f.Manager.SavePath));

        f.Save("b");
        f.Save("a");
        // Neither of these two folders counts as a preset. The first holds only a staging file,
        // and the second has a directory where the record should be, so the listing has to look
        // for a record that is a file.
        Directory.CreateDirectory(f.Manager.SavePath + "left by a cut-off save");
        File.WriteAllBytes(f.Manager.SavePath + "left by a cut-off save/FileName.dat.saving", new byte[] { 1 });
        Directory.CreateDirectory(f.Manager.SavePath + "only a folder named like a record/FileName.dat");
        Assert.Equal(new[] { "a", "b" }, f.Manager.GetSaves().Order());
    }

    [Fact]
    public void A_preset_without_a_record_loads_nothing_and_says_nothing()
    {
        // Covers both kinds of absence: a preset folder with no record in it, and no folder at
        // all. The check is on log.Lines and not just Errors, so even a warning would fail.
        using var f = new PresetFixture();
        using var log = Log.Capture();
        Directory.CreateDirectory(f.Manager.SavePath + "empty");
        f.Manager.OnLoadClick("empty");
        f.Manager.OnLoadClick("never saved");
        Assert.Empty(f.Textures.Loads);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The names cover empty and blank text, path separators and parent steps, Windows device names
    /// in any letter case and with extensions, characters Windows forbids, control characters,
    /// leading or trailing spaces, a trailing dot, and a length one over the limit. They are
    /// refused on every platform, so that a preset can be carried between machines.
    /// </summary>
    public static TheoryData<string> UnusableNames => new()
    {
        "", "  ", ".", "..", "a/b", "/abs", "a\\b", "..\\up", "../up", "CON", "con.txt", "Lpt9", "COM1.tar.gz", "nul .txt", "COM²", "COM0", "conin$",
        "a<b", "a>b", "a:b", "a\"b", "a|b", "a?b", "a*b", "tab\tname", "bell\u0007", "end.", "end ", " start",
        new string('x', PresetName.MaxLength + 1), "lone {D800} surrogate",
    };

    [Theory]
    [MemberData(nameof(UnusableNames))]
    public void The_save_manager_itself_refuses_unusable_names(string name)
    {
        // A lone surrogate does not survive the test runner's serialisation of the case.
        name = name.Replace("{D800}", "\ud800");
        using var f = new PresetFixture();
        using var log = Log.Capture();
        f.Save(name);
        f.Manager.OnLoadClick(name);

        // One error comes from the save and one from the load: the load checks the name too, and
        // does not treat a bad one as a preset that is merely missing.
        Assert.Equal(2, log.Errors.Count);
        // The name must be refused before any folder is made. Creating folders first would leave
        // traces here, or outside the presets folder for a name such as "../up".
        Assert.False(Directory.Exists(f.Manager.SavePath));
        Assert.False(Directory.Exists(AppPaths.ApplicationDataPath));
        Assert.Empty(f.Textures.Loads);
        Assert.False(PresetName.IsUsable(name));
    }

    /// <summary>
    /// Near misses of the refused names: CONSOLE only begins like a device name, COM10 and LPT10
    /// have one digit too many, and a dot inside a name is allowed. Non-ASCII names must come back
    /// from GetSaves unchanged.
    /// </summary>
    [Theory]
    [InlineData("Knight")]
    [InlineData("Ser Galahad")]
    [InlineData("a.b")]
    [InlineData("CONSOLE")]
    [InlineData("COM10")]
    [InlineData("LPT10")]
    [InlineData("élan vital")]
    [InlineData("龍 🐉")]
    public void Usable_names_save_and_load(string name)
    {
        using var f = new PresetFixture();
        using var log = Log.Capture();
        f.Save(name);
        f.Manager.OnLoadClick(name);
        Assert.Empty(log.Errors);
        Assert.Single(f.Textures.Loads);
        Assert.Equal(new[] { name }, f.Manager.GetSaves());
    }

    [Theory]
    [InlineData("Character_texture.png")]
    [InlineData("Armor_texture.png")]
    [InlineData("Cloak_texture.png")]
    [InlineData("FileName.dat")]
    public void A_file_that_cannot_be_written_fails_the_save_and_leaves_the_earlier_preset_whole(string blocked)
    {
        using var f = new PresetFixture();
        f.Save("hero");
        var before = Snapshot(f, "hero");
        // The record lies under the presets folder and the images under Resources/Character, so
        // the blocked path depends on which file is meant.
        var target = blocked == "FileName.dat" ? f.Manager.SavePath + "hero/" + blocked : AppPaths.ApplicationDataPath + "/Resources/Character/hero/" + blocked;
        // Where the new file would be written first, something that cannot be a file.
        f.Manager.StagingPath = t => t + ".saving";
        // A directory at the staging path makes creating the staging file fail. StagingPath is
        // pinned above so that the test knows that path in advance.
        Directory.CreateDirectory(target + ".saving/in the way");

        f.Dress(2);
        using (var log = Log.Capture())
        {
            f.Save("hero");
            Assert.Contains("The preset \"hero\" cannot be saved", Assert.Single(log.Errors));
        }

        // Whichever file is blocked, the other files must be unchanged too. That holds only if
        // every file is staged before the first one is moved into place.
        Assert.Equal(before, Snapshot(f, "hero"));
        f.Manager.OnLoadClick("hero");
        Assert.Equal(1, f.Textures.Loads.Single().Cloak);
        // The one entry left is the blocking directory itself, so the staging files written before
        // the failure have been removed.
        Assert.Single(Directory.GetFileSystemEntries(f.Root, "*.saving", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_image_that_cannot_be_replaced_fails_the_save_before_the_record_changes()
    {
        using var f = new PresetFixture();
        f.Save("hero");
        var skin = AppPaths.ApplicationDataPath + "/Resources/Character/hero/Character_texture.png";
        // Here staging succeeds and the move fails, because the target itself is now a directory
        // that is not empty. The skin atlas is moved first, so the save stops while the old record
        // is still in place.
        File.Delete(skin);
        Directory.CreateDirectory(skin + "/in the way");

        f.Dress(2);
        using (var log = Log.Capture())
        {
            f.Save("hero");
            Assert.Single(log.Errors);
        }
        using (var log = Log.Capture())
        {
            f.Manager.OnLoadClick("hero");
            Assert.Contains("Character_texture.png is missing", Assert.Single(log.Lines));
        }

        // The old record, with both atlases composed from it: no stored image without the skin atlas.
        Assert.Equal(1, f.Textures.Loads.Single().Cloak);
        Assert.Equal((1, 1), (f.Textures.Recomposed, f.Meshes.Recomposed));
        // The stored armour image is still on disk but is not used: once one atlas is missing,
        // both are composed from the record, so that they cannot come from different looks.
        Assert.Null(f.Meshes.Loads.Single().Texture);
    }

    [SkippableFact]
    public void A_read_only_images_folder_fails_the_save_and_leaves_the_earlier_preset_whole()
    {
        Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "file modes do not bind here (Windows, or running as root)");
        // Skip.If has already thrown on Windows. This plain return is a guard the platform
        // analyser understands, as SetUnixFileMode is not supported there.
        if (OperatingSystem.IsWindows()) return;
        using var f = new PresetFixture();
        f.Save("hero");
        var before = Snapshot(f, "hero");
        // Without the write bit no entry can be created in the folder, so staging the images
        // fails, while the files in it stay readable for the second Snapshot.
        File.SetUnixFileMode(AppPaths.ApplicationDataPath + "/Resources/Character/hero", UnixFileMode.UserRead | UnixFileMode.UserExecute);

        f.Dress(2);
        using (var log = Log.Capture())
        {
            f.Save("hero");
            Assert.Single(log.Errors);
        }
        Assert.Equal(before, Snapshot(f, "hero"));
    }

    [Theory]
    [InlineData("skin")]
    [InlineData("armour")]
    [InlineData("cloak")]
    public void A_save_without_an_image_writes_nothing(string missing)
    {
        using var f = new PresetFixture();
        // Only the image is taken away. The cloak slot stays, so a null cloak texture is an error
        // here, unlike for a character that has no cloak layer.
        if (missing == "skin") f.Textures.Merged = null;
        if (missing == "armour") f.Meshes.ArmorTexture = null;
        if (missing == "cloak") f.Textures.Cloak = null;
        using var log = Log.Capture();
        f.Save("hero");
        Assert.Single(log.Errors);
        // The missing image has to be noticed before any folder is created, as even the data
        // folder must not exist afterwards.
        Assert.False(Directory.Exists(AppPaths.ApplicationDataPath));
    }

    [Fact]
    public void A_character_without_a_cloak_layer_saves_without_a_cloak_image()
    {
        using var f = new PresetFixture();
        // The first save includes a cloak image, so the second has to delete a stale file and not
        // merely skip writing one.
        f.Save("hero");
        f.Textures.Slots.RemoveAll(s => s.Type == TextureType.Cloak);
        f.Textures.Cloak = null;
        using var log = Log.Capture();
        f.Save("hero");

        Assert.Empty(log.Errors);
        var folder = AppPaths.ApplicationDataPath + "/Resources/Character/hero/";
        Assert.False(File.Exists(folder + "Cloak_texture.png"));
        Assert.True(File.Exists(folder + "Character_texture.png"));
        f.Manager.OnLoadClick("hero");
        Assert.Equal(0, f.Textures.Loads.Single().Cloak);
    }

    public static TheoryData<string> DamagedFiles => new()
    {
        "truncated", "flipped byte", "missing member", "member of the wrong type", "null dictionary",
        "unknown type name", "huge declared length", "random bytes",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_record_gives_one_error_line_and_restores_nothing(string damage)
    {
        using var f = new PresetFixture();
        f.Save("hero");
        var path = f.Manager.SavePath + "hero/FileName.dat";
        var good = File.ReadAllBytes(path);
        // Some cases spoil the bytes of a good record. Others write a well-formed stream whose
        // content does not fit, so both the parser and the check of the record's shape are
        // reached. "random bytes" takes the default arm.
        File.WriteAllBytes(path, damage switch
        {
            "truncated" => DamagedRecords.Bytes(good, "truncated in the middle"),
            "flipped byte" => DamagedRecords.Bytes(good, "flipped byte in a type name"),
            "missing member" => NrbfWriter.Write(DamagedRecords.Shape("missing member")),
            "member of the wrong type" => NrbfWriter.Write(DamagedRecords.Shape("cloak as boolean")),
            "null dictionary" => SaveDataFormat.Write(SaveDataSamples.NullDictionaries()),
            "unknown type name" => NrbfWriter.Write(DamagedRecords.Shape("unknown root type")),
            "huge declared length" => DamagedRecords.Bytes(good, "huge array length"),
            _ => DamagedRecords.Bytes(good, "random bytes"),
        });

        using var log = Log.Capture();
        f.Manager.OnLoadClick("hero");
        Assert.StartsWith("The preset \"hero\" cannot be loaded", Assert.Single(log.Errors));
        Assert.Empty(f.Textures.Loads);
        Assert.Empty(f.Meshes.Loads);
        // A saved record is not empty, so this asks that the damaged file still be there: a failed
        // load does not delete it.
        Assert.Equal(good.Length > 0, File.Exists(path));
    }

    [Fact]
    public void A_restore_asked_for_during_a_merge_or_build_waits_until_both_managers_are_ready()
    {
        using var f = new PresetFixture();
        f.Save("first");
        f.Dress(2);
        f.Save("second");

        f.Textures.IsReady = false;
        f.Meshes.IsReady = false;
        f.Manager.OnLoadClick("first");
        // The second request replaces the first while both wait. Readiness then arrives one
        // manager at a time, and the step with only the textures ready must restore nothing.
        f.Manager.OnLoadClick("second");
        f.Step();
        f.Textures.IsReady = true;
        f.Step();
        Assert.Empty(f.Textures.Loads);
        Assert.True(f.Manager.IsRestorePending);

        f.Meshes.IsReady = true;
        f.Step();
        // An extra step after the restore, to show that the request was used up and does not run
        // again.
        f.Step();
        // Only the latest request is restored, once.
        Assert.Equal(2, f.Textures.Loads.Single().Cloak);
        Assert.Single(f.Meshes.Loads);
        Assert.False(f.Manager.IsRestorePending);
    }

    // Every file of a preset with its bytes, to compare before and after a failed save; a
    // path that is skipped (one a test put something in the way of) is left out.
    internal static string Snapshot(PresetFixture f, string name, string? skipping = null)
    {
        var files = new[]
        {
            f.Manager.SavePath + name + "/FileName.dat",
            AppPaths.ApplicationDataPath + "/Resources/Character/" + name + "/Character_texture.png",
            AppPaths.ApplicationDataPath + "/Resources/Character/" + name + "/Armor_texture.png",
            AppPaths.ApplicationDataPath + "/Resources/Character/" + name + "/Cloak_texture.png",
        };
        // Reading throws if a file is missing, so the preset must have all of these files, cloak
        // included, apart from the skipped one. The sidecar is not among them. Full paths are
        // compared so that different spellings of one path still match.
        return string.Join("\n", files.Where(p => Path.GetFullPath(p) != (skipping == null ? null : Path.GetFullPath(skipping)))
            .Select(p => $"{Path.GetFileName(p)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))}"));
    }
}
