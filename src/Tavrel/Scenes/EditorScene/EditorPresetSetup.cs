using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The editor scene's preset part: the save manager, and in the top right corner of the
/// screen a "Save" and a "Load" toggle button, each opening its panel. The save panel has a
/// name input, the list of presets, Save and Close; the load panel the list, Load and
/// Close. Both panels start closed. Under the toggles a line says how the last save went. A hidden group holds the template-saving button, which
/// only other content back-ends would show.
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
        InputField NameInput, SaveListView SaveList, SaveListView LoadList, SaveBtn Save, LoadBtn Load, SceneObject EntryTemplate, Label Status);

    /// <summary>Adds the save manager on its own object.</summary>
    public static SaveManager AddSaveManager() => new SceneObject("SaveManager").AddComponent<SaveManager>();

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

        var loadPanel = Panel(canvas, "LoadPanel", "Load preset", 380);
        var loadList = List(loadPanel, entry, 56, 250);
        var load = ActionButton(loadPanel, "Load", 320, left: true, ButtonStyle.Accent).AddComponent<LoadBtn>();
        ActionButton(loadPanel, "Close", 320, left: false, ButtonStyle.Normal).AddComponent<ClosePopup>();

        // The toggle hides the group two levels above itself when presets are unavailable.
        var group = UiNode.Create("PresetButtons", canvas.SceneObject, r => r.Place(new(1, 0), new(1, 0), new(-24, 16), new(2 * 110 + 8, 40)));
        var row = UiNode.Create("Row", group, r => r.Stretch());
        var saveToggle = Toggle(row, "Save", 0, savePanel);
        var loadToggle = Toggle(row, "Load", 118, loadPanel);

        savePanel.SceneObject.SetActive(false);
        loadPanel.SceneObject.SetActive(false);
        return new Parts(savePanel, loadPanel, saveToggle, loadToggle, name, saveList, loadList, save, load, entry, status);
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

    // One entry: a flat button-like row with the preset's name on the left.
    private static SceneObject EntryTemplate()
    {
        var template = SceneObject.CreateTemplate("SaveItem");
        template.AttachComponent(new UiRect()).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 32));
        template.AddComponent<Button>(b => b.Style = ButtonStyle.Ghost);
        var label = SceneObject.CreateTemplate("Text", template.Transform);
        label.AttachComponent(new UiRect()).Stretch(12, 0, 8, 0);
        var text = label.AddComponent<Label>(l => l.FontSize = Theme.Dark.BodySize);
        template.AddComponent<SaveItem>(i => i.text = text);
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
