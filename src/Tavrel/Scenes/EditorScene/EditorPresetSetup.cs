using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The editor scene's preset part: the save manager, the portrait camera of the thumbnails,
/// the watch on unsaved looks, and in the top right corner of the screen a "Save" and a
/// "Load" toggle button, each opening its panel (one at a time). The save panel has a name
/// input, the list of presets, Save and Close; the load panel an order switch, the list with
/// each preset's thumbnail and character, a box for a new name with Rename, and Load, Delete
/// and Close. Both panels start closed. Under the toggles a line says how the last save went.
/// A hidden group holds the template-saving button, which only other content back-ends would show.
/// </summary>
public static class EditorPresetSetup
{
    /// <summary>Width of a panel, in reference pixels.</summary>
    public const float PanelWidth = 300;

    // Wide enough for a failure's reason on two lines, narrow enough to stay clear of the
    // character selector in the middle of the top edge.
    private const float StatusWidth = 460;

    /// <summary>The controls the set-up made, for the scene and its tests.</summary>
    public sealed record Parts(Popup SavePanel, Popup LoadPanel, TogglePopup SaveToggle, TogglePopup LoadToggle,
        InputField NameInput, SaveListView SaveList, SaveListView LoadList, SaveBtn Save, LoadBtn Load, SceneObject EntryTemplate, Label Status,
        PresetPanels Panels, InputField RenameInput, RenameBtn Rename, DeleteBtn Delete, PresetOrderBtn Order);

    /// <summary>Height of a list entry, in reference pixels: a thumbnail, the name and the character.</summary>
    public const float EntryHeight = 56;

    /// <summary>Adds the save manager on its own object, with the portrait camera and the watch on unsaved looks beside it.</summary>
    public static SaveManager AddSaveManager()
    {
        var obj = new SceneObject("SaveManager");
        obj.AddComponent<CharacterPortrait>();
        obj.AddComponent<UnsavedLook>();
        return obj.AddComponent<SaveManager>();
    }

    /// <summary>Adds the toggle buttons and both panels under <paramref name="canvas"/> (a UI object).</summary>
    public static Parts AddPresetPanels(Transform canvas)
    {
        var entry = EntryTemplate();
        // Made before the panels, which cover it while open.
        var status = StatusLine(canvas);

        var savePanel = Panel(canvas, "SavePanel", "Save preset", 430);
        var name = UiNode.Create("Name", savePanel.SceneObject, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, 56), new(PanelWidth - 40, 36)))
            .AddComponent<InputField>(f =>
            {
                f.Placeholder = "Preset name";
                f.CharacterLimit = PresetName.MaxLength;
            });
        var saveList = List(savePanel, entry, 104, 250);
        name.SceneObject.AddComponent<SaveNameInput>();
        var save = ActionButton(savePanel, "Save", 370, left: true, ButtonStyle.Accent).AddComponent<SaveBtn>(b => b.input = name);
        ActionButton(savePanel, "Close", 370, left: false, ButtonStyle.Normal).AddComponent<ClosePopup>();
        PrefabGroup(savePanel);

        var loadPanel = Panel(canvas, "LoadPanel", "Load preset", 478);
        var loadList = List(loadPanel, entry, 56, 300);
        var orderObj = UiNode.Create("Order", loadPanel.SceneObject, r => r.Place(Vector2.Zero, Vector2.Zero, new(PanelWidth - 20 - 116, 16), new(116, 28)));
        orderObj.AddComponent<Button>(b =>
        {
            b.Style = ButtonStyle.Ghost;
            b.FontSize = Theme.Dark.SmallSize;
            b.Text = PresetOrderBtn.Caption(PresetOrder.Newest);
        });
        var order = orderObj.AddComponent<PresetOrderBtn>();
        var renameInput = UiNode.Create("NewName", loadPanel.SceneObject, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, 366), new(PanelWidth - 40 - 98, 36)))
            .AddComponent<InputField>(f =>
            {
                f.Placeholder = "New name";
                f.CharacterLimit = PresetName.MaxLength;
            });
        renameInput.SceneObject.AddComponent<SaveNameInput>();
        var renameObj = UiNode.Create("Rename", loadPanel.SceneObject, r => r.Place(Vector2.Zero, Vector2.Zero, new(PanelWidth - 20 - 90, 366), new(90, 36)));
        renameObj.AddComponent<Button>(b => b.Text = "Rename");
        var rename = renameObj.AddComponent<RenameBtn>(b => b.input = renameInput);
        var load = ThirdButton(loadPanel, "Load", 0, ButtonStyle.Accent).AddComponent<LoadBtn>();
        var delete = ThirdButton(loadPanel, "Delete", 1, ButtonStyle.Normal).AddComponent<DeleteBtn>();
        ThirdButton(loadPanel, "Close", 2, ButtonStyle.Normal).AddComponent<ClosePopup>();

        // The toggle hides the group two levels above itself when presets are unavailable.
        var group = UiNode.Create("PresetButtons", canvas.SceneObject, r => r.Place(new(1, 0), new(1, 0), new(-24, 16), new(2 * 110 + 8, 40)));
        var row = UiNode.Create("Row", group, r => r.Stretch());
        var saveToggle = Toggle(row, "Save", 0, savePanel);
        var loadToggle = Toggle(row, "Load", 118, loadPanel);

        var panels = group.AddComponent<PresetPanels>(p =>
        {
            p.savePanel = savePanel;
            p.loadPanel = loadPanel;
            p.nameInput = name;
            p.renameInput = renameInput;
            p.saveBtn = save;
        });

        savePanel.SceneObject.SetActive(false);
        loadPanel.SceneObject.SetActive(false);
        return new Parts(savePanel, loadPanel, saveToggle, loadToggle, name, saveList, loadList, save, load, entry, status,
            panels, renameInput, rename, delete, order);
    }

    // One of three buttons in the load panel's bottom row.
    private static SceneObject ThirdButton(Popup panel, string caption, int index, ButtonStyle style)
    {
        const float gap = 8;
        var width = (PanelWidth - 40 - 2 * gap) / 3;
        var obj = UiNode.Create(caption, panel.SceneObject, r => r.Place(Vector2.Zero, Vector2.Zero, new(20 + index * (width + gap), 418), new(width, 40)));
        obj.AddComponent<Button>(b =>
        {
            b.Text = caption;
            b.Style = style;
        });
        return obj;
    }

    // Under the toggle buttons, right-aligned: how the last save went, wrapped onto a second
    // line when a failure names its reason and the log.
    private static Label StatusLine(Transform canvas)
    {
        var line = UiNode.Create("PresetStatus", canvas.SceneObject, r => r.Place(new(1, 0), new(1, 0), new(-24, 62), new(StatusWidth, 40)));
        var label = line.AddComponent<Label>(l =>
        {
            l.FontSize = Theme.Dark.SmallSize;
            l.Align = TextAlign.Right;
            l.VerticalAlign = VerticalAlign.Top;
            l.Wrap = true;
        });
        line.AddComponent<PresetStatus>(s => s.label = label);
        return label;
    }

    // One entry: a flat button-like row with the thumbnail (or its placeholder) on the left,
    // the preset's name and, under it, its character.
    private static SceneObject EntryTemplate()
    {
        const float side = EntryHeight - 8;
        var template = SceneObject.CreateTemplate("SaveItem");
        template.AttachComponent(new UiRect()).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, EntryHeight));
        template.AddComponent<Button>(b => b.Style = ButtonStyle.Ghost);
        var placeholder = SceneObject.CreateTemplate("NoThumbnail", template.Transform);
        placeholder.AttachComponent(new UiRect()).Place(Vector2.Zero, Vector2.Zero, new(4, 4), new(side, side));
        placeholder.AddComponent<Image>(i =>
        {
            i.Color = Theme.Dark.Field;
            i.BorderColor = Theme.Dark.FieldBorder;
            i.CornerRadius = 4;
            i.Highlight = false;
            i.RaycastTarget = false;
        });
        var mark = SceneObject.CreateTemplate("Mark", placeholder.Transform);
        mark.AttachComponent(new UiRect()).Stretch();
        mark.AddComponent<Label>(l =>
        {
            l.Text = "?";
            l.Align = TextAlign.Center;
            l.FontSize = Theme.Dark.HeadingSize;
            l.Color = Theme.Dark.TextDisabled;
        });
        var picture = SceneObject.CreateTemplate("Thumbnail", template.Transform);
        picture.AttachComponent(new UiRect()).Place(Vector2.Zero, Vector2.Zero, new(4, 4), new(side, side));
        var thumbnail = picture.AddComponent<RawImage>(r => r.RaycastTarget = false);
        picture.SetActive(false);
        var label = SceneObject.CreateTemplate("Text", template.Transform);
        label.AttachComponent(new UiRect()).Stretch(side + 14, 6, 8, EntryHeight / 2);
        var text = label.AddComponent<Label>(l => l.FontSize = Theme.Dark.BodySize);
        var raceLabel = SceneObject.CreateTemplate("Race", template.Transform);
        raceLabel.AttachComponent(new UiRect()).Stretch(side + 14, EntryHeight / 2, 8, 6);
        var race = raceLabel.AddComponent<Label>(l =>
        {
            l.FontSize = Theme.Dark.SmallSize;
            l.Color = Theme.Dark.TextMuted;
        });
        template.AddComponent<SaveItem>(i =>
        {
            i.text = text;
            i.race = race;
            i.thumbnail = thumbnail;
            i.placeholder = placeholder;
        });
        return template;
    }

    private static Popup Panel(Transform canvas, string name, string title, float height)
    {
        var panel = UiNode.Create(name, canvas.SceneObject, r => r.Place(new(1, 0), new(1, 0), new(-24, 72), new(PanelWidth, height)));
        panel.AddComponent<Image>(i => i.Shadow = true);
        UiNode.Create("Title", panel, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, 14), new(PanelWidth - 40, 30))).AddComponent<Label>(l =>
        {
            l.Text = title;
            l.Face = FontFace.Heading;
            l.FontSize = Theme.Dark.HeadingSize;
            l.Color = Theme.Dark.Accent;
        });
        return panel.AddComponent<Popup>();
    }

    private static SaveListView List(Popup panel, SceneObject entry, float top, float height)
    {
        var obj = UiNode.Create("SaveList", panel.SceneObject, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, top), new(PanelWidth - 40, height)));
        var content = UiNode.Create("Content", obj, r => r.Stretch());
        content.AddComponent<VerticalLayout>(l =>
        {
            l.Spacing = 2;
            l.Padding = 2;
        });
        obj.AddComponent<ScrollView>(v => v.Content = content.GetComponent<UiRect>());
        return obj.AddComponent<SaveListView>(l => l.saveItem = entry);
    }

    private static SceneObject ActionButton(Popup panel, string caption, float top, bool left, ButtonStyle style)
    {
        var width = (PanelWidth - 48) / 2;
        var x = left ? 20 : 28 + width;
        var obj = UiNode.Create(caption, panel.SceneObject, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, top), new(width, 40)));
        obj.AddComponent<Button>(b =>
        {
            b.Text = caption;
            b.Style = style;
        });
        return obj;
    }

    // Saving as a template belongs to other content back-ends; its group hides itself here.
    private static void PrefabGroup(Popup panel)
    {
        var group = UiNode.Create("PrefabGroup", panel.SceneObject, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, 416), new(PanelWidth - 40, 36)));
        UiNode.Create("SavePrefab", group, r => r.Stretch()).AddComponent<Button>(b => b.Text = "Save as template");
        group.Transform.GetChild(0).SceneObject.AddComponent<SavePrefabBtn>();
    }

    private static TogglePopup Toggle(SceneObject row, string caption, float x, Popup panel)
    {
        var obj = UiNode.Create(caption + "Toggle", row, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, 0), new(110, 40)));
        obj.AddComponent<Button>(b => b.Text = caption);
        return obj.AddComponent<TogglePopup>(t => t.popup = panel);
    }

}
