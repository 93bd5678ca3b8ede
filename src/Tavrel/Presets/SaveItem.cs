using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// One entry of the preset list: the preset's name, the character it was saved from and its
/// thumbnail (a placeholder when it has none), reporting clicks.
/// </summary>
public class SaveItem : Behaviour, IPointerClickHandler
{
    /// <summary>The entry's text label (scene data, in the entry template).</summary>
    public Label? text;

    /// <summary>The label naming the preset's character (scene data; optional).</summary>
    public Label? race;

    /// <summary>The thumbnail (scene data; optional).</summary>
    public RawImage? thumbnail;

    /// <summary>Shown in place of the thumbnail when the preset has none (scene data; optional).</summary>
    public SceneObject? placeholder;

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

    /// <summary>The character shown under the name.</summary>
    public string Race
    {
        get => race?.Text ?? "";
        set
        {
            if (race != null) race.Text = value;
        }
    }

    /// <summary>The thumbnail shown, or null for the placeholder.</summary>
    public Texture2D? Picture
    {
        get => thumbnail?.Texture;
        set
        {
            if (thumbnail != null)
            {
                thumbnail.Texture = value;
                thumbnail.SceneObject.SetActive(value != null);
            }
            placeholder?.SetActive(value == null);
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click) => ClickHandler?.Invoke(this, EventArgs.Empty);
}
