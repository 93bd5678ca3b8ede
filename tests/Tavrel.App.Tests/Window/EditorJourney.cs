using System.Diagnostics;
using static Tavrel.EditorControlsSetup;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The steps of the default-pack journey, each made through the editor's own controls with real
/// X input, keeping a picture of what each step shows in the run's folder.
/// </summary>
internal sealed class EditorJourney(LiveEditor editor, JourneyRecord record)
{
    /// <summary>The armour rows of the panel, top to bottom.</summary>
    public static readonly string[] ArmourRows = ArmourGroups.Select(g => g.Caption).ToArray();

    /// <summary>The rows the family check wears after switching the family: pieces that stand out from the body's outline.</summary>
    public static readonly string[] FamilyRows = { "Helm", "Shoulders" };

    private readonly List<double> _dressingFrames = new();

    /// <summary>Steps on to the next character with the race switch's arrow.</summary>
    public void NextRace() => editor.Press("CharacterSwitch/NextCharacter", "NextCharacterBtn");

    /// <summary>Back to the bare character, then each armour row alone: the next piece, a picture, the row's clear.</summary>
    public void WearEachAlone(string race)
    {
        editor.Press("Clear all", "ClearAllBtn");
        Picture(race, "bare");
        foreach (var row in ArmourRows)
        {
            if (!editor.Offers(row + "/NextMesh", "NextMeshBtn"))
            {
                record.NotOffered.Add($"{race}/{row}");
                continue;
            }
            Dressing(() => editor.Press(row + "/NextMesh", "NextMeshBtn"));
            Picture(race, "wear-" + row);
            editor.Press(row + "/Clear", "ClearMeshBtn");
        }
    }

    /// <summary>Toon chosen in the drop-down with nothing worn, then the family rows worn: pictures before and after, then Unlit again.</summary>
    public void FamilyBeforeWearing(string race)
    {
        editor.Choose("ShaderSelector", "Toon");
        Picture(race, "toon-bare");
        foreach (var row in FamilyRows) editor.Press(row + "/NextMesh", "NextMeshBtn");
        Picture(race, "toon-worn");
        foreach (var row in FamilyRows) editor.Press(row + "/Clear", "ClearMeshBtn");
        editor.Choose("ShaderSelector", "Unlit");
    }

    /// <summary>Every armour row's next piece and the cloak shown.</summary>
    public void DressFully(string race)
    {
        foreach (var row in ArmourRows)
            if (editor.Offers(row + "/NextMesh", "NextMeshBtn")) Dressing(() => editor.Press(row + "/NextMesh", "NextMeshBtn"));
        Dressing(() => editor.Press("Cloak/NextTexture", "NextSkinMeshBtn"));
        Picture(race, "dressed");
    }

    /// <summary>
    /// Randomise (then the cloak's next style, so a cloak is surely shown), save under a typed
    /// name and wait until the save has ended, clear everything, load the preset from the list.
    /// </summary>
    public void SaveChangeLoad(string race)
    {
        var name = "Journey " + race;
        editor.Press("Randomise", "RandomBtn");
        editor.Press("Cloak/NextTexture", "NextSkinMeshBtn");
        Picture(race, "saved");

        editor.Press("SaveToggle", "TogglePopup");
        editor.Press("SavePanel/Name", "SaveNameInput");
        // The field keeps the last name typed: select it all, so the new name replaces it. A
        // key pressed and let go within one frame is lost to the window: then it is typed again.
        for (var attempt = 1; ; attempt++)
        {
            editor.Key("ctrl+a");
            editor.Type(name);
            if (Until(() => editor.Map().Find("SavePanel/Name", "SaveNameInput")?.Text == name, $"the typed name \"{name}\" to show in the field", attempt < 3)) break;
        }
        editor.Press("SavePanel/Save", "SaveBtn");
        var written = Until(() => PresetWritten(name) && editor.Offers("SaveToggle", "TogglePopup") && editor.Offers("LoadToggle", "TogglePopup"),
            "the save to end (its files written, Save and Load usable again)");
        record.Presets[race] = (name, written);
        CloseIfOpen("SavePanel");

        editor.Press("Clear all", "ClearAllBtn");
        Picture(race, "changed");

        editor.Press("LoadToggle", "TogglePopup");
        var entry = editor.Map().Controls.FirstOrDefault(c => c.Path.Contains("/LoadPanel/", StringComparison.Ordinal) && c.Has("SaveItem") && c.Text == name)
                    ?? throw new JourneyFailure($"the load panel does not list \"{name}\"");
        entry = editor.ScrollIntoView(entry);
        editor.Click(entry.Visible.Center, $"the entry \"{name}\"");
        editor.Press("LoadPanel/Load", "LoadBtn");
        CloseIfOpen("LoadPanel");
        Picture(race, "loaded");
    }

    /// <summary>The longest frame seen while wearing and dressing, from the ready lines after those clicks.</summary>
    public double LongestDressingFrameMs => _dressingFrames.Count == 0 ? 0 : _dressingFrames.Max();

    // A panel may close itself once it has done its work; one still open is closed with its button.
    private void CloseIfOpen(string panel)
    {
        if (editor.Offers(panel + "/Close", "ClosePopup")) editor.Press(panel + "/Close", "ClosePopup");
    }

    private void Dressing(Action step)
    {
        var before = editor.ReadyLines.Count;
        step();
        _dressingFrames.AddRange(editor.ReadyLines.Skip(before).Select(l => l.LongestFrameMs));
    }

    // The preset's record and its three images, under the program's data folder.
    private bool PresetWritten(string name) =>
        File.Exists(Path.Combine(editor.DataFolder, "Saves", name, "FileName.dat"))
        && new[] { "Character_texture", "Armor_texture", "Cloak_texture" }.All(i => File.Exists(Path.Combine(editor.DataFolder, "Data", "Resources", "Character", name, i + ".png")));

    // Waits for a condition; false after a few seconds when another try may follow, else a failure after the step limit.
    private static bool Until(Func<bool> done, string what, bool retry = false)
    {
        var limit = retry ? TimeSpan.FromSeconds(3) : LiveEditor.StepLimit;
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit)
                return retry ? false : throw new JourneyFailure($"waited {limit.TotalSeconds} s for {what}");
            Thread.Sleep(50);
        }
        return true;
    }

    private void Picture(string race, string step) =>
        record.Pictures[$"{race}/{step}"] = editor.Shot(Path.Combine(record.Folder, $"{race}-{step}.png"));
}
