using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>The name input of the save panel: selecting a preset in the panel's list copies its name here.</summary>
public class SaveNameInput : Behaviour
{
    /// <summary>The text input on this object (found on wake-up).</summary>
    public InputField? input;

    /// <inheritdoc />
    protected override void OnWake()
    {
        input = GetComponent<InputField>();
        var list = PresetControls.ListOf(GetComponentInParent<Popup>());
        if (list != null) list.ChangeSelectedItemHandler += OnChangeSaveName;
    }

    /// <summary>Replaces the typed name with the selected entry's name.</summary>
    public void OnChangeSaveName(object? sender, EventArgs e)
    {
        if (input != null && sender is SaveListView { SelectedItem: { } item }) input.Text = item.Text;
    }
}
