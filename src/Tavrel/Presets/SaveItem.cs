using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>One entry of the preset list: a label with the preset's name that reports clicks.</summary>
public class SaveItem : Behaviour, IPointerClickHandler
{
    /// <summary>The entry's text label (scene data, in the entry template).</summary>
    public Label? text;

    /// <summary>Raised with the entry as sender when the entry is clicked.</summary>
    public event EventHandler? ClickHandler;

    /// <summary>The label's text.</summary>
    public string Text
    {
        get => text?.Text ?? "";
        set
        {
            if (text != null) text.Text = value;
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click) => ClickHandler?.Invoke(this, EventArgs.Empty);
}
