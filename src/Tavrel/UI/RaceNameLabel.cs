using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>Shows the current character's race name in a label, refreshed after every character switch.</summary>
public class RaceNameLabel : Behaviour
{
    /// <summary>The label written to (scene data; the one on the same object when not set).</summary>
    public Label? label;

    /// <inheritdoc />
    protected override void OnStart()
    {
        label ??= GetComponent<Label>();
        if (ConfigManager.Instance is not { } configs) return;
        configs.OnChangeCharacter += Refresh;
        Refresh(configs, EventArgs.Empty);
    }

    /// <summary>Writes the current race's name, with a capital first letter.</summary>
    public void Refresh(object? sender, EventArgs e)
    {
        if (label == null || ConfigManager.Instance?.Config is not { } config) return;
        label.Text = DisplayName(config.folderName);
    }

    /// <summary>
    /// A race folder name as the editor shows it: "dark_elf" becomes "Dark elf", and a name
    /// written in camel case splits into words too ("HumanFemale" becomes "Human female").
    /// </summary>
    public static string DisplayName(string folderName)
    {
        var text = new System.Text.StringBuilder(folderName.Length + 4);
        for (var i = 0; i < folderName.Length; i++)
        {
            var c = folderName[i];
            if (c is '_' or '-') c = ' ';
            var wordStart = i > 0 && char.IsUpper(c) && char.IsLower(folderName[i - 1]);
            if (wordStart) text.Append(' ').Append(char.ToLowerInvariant(c));
            else text.Append(c);
        }
        var words = text.ToString().Trim();
        return words.Length == 0 ? "" : char.ToUpperInvariant(words[0]) + words[1..];
    }
}
