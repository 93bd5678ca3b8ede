using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// A line beside the preset buttons saying how the last save went: being saved, saved, or
/// why it failed and where the log is. Empty until the first save; in a read-only run it says
/// why saving is off.
/// </summary>
public class PresetStatus : Behaviour
{
    /// <summary>The label the line is shown on (on this object; found on wake-up).</summary>
    public Label? label;

    /// <summary>The label's colour while all is well.</summary>
    public Engine.Rendering.Color32 normalColor = Theme.Dark.TextMuted;

    /// <summary>The label's colour after a failed save.</summary>
    public Engine.Rendering.Color32 failedColor = Theme.Dark.AccentBright;

    /// <inheritdoc />
    protected override void OnWake() => label ??= GetComponent<Label>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (label == null) return;
        var manager = SaveManager.Instance;
        if (manager is { ReadOnlyReason: { } readOnly })
        {
            label.Text = $"Read-only: {readOnly}; saving is off";
            label.Color = failedColor;
            return;
        }
        label.Text = manager?.SaveStatus ?? "";
        label.Color = manager is { SaveFailed: true } ? failedColor : normalColor;
    }
}
