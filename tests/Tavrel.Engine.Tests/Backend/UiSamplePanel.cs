/*
 * Builds a fixed two-panel screen under a given canvas, with appearance controls at the left edge
 * and a preset list at the right. Build places the controls at literal coordinates inside each
 * panel, leaning on Text, Divider and StepRow for the repeated pieces and on AtlasTexture for the
 * preview picture. It returns a Parts record, so a test can reach a control without searching the
 * scene. The window tests click and sample screen pixels worked out from these coordinates, so
 * moving a control means changing those tests too.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Engine.Tests.Backend;

/// <summary>An editor-like screen built from every control, for looking at the toolkit in a real window.</summary>
internal static class UiSamplePanel
{
    public sealed record Parts(Button Save, Button Disabled, Slider Progress, Dropdown Shader, InputField Name, ScrollView Presets);

    public static Parts Build(SceneObject canvas)
    {
        // Anchor and pivot are both the middle of the left edge, so in a 1280x720 window the
        // top-left corner is (24, 360 - 330) = (24, 30). A child placed at (20, 418) therefore
        // starts at window pixel (44, 448).
        var side = UiNode.Create("Editor", canvas, r => r.Place(new(0, 0.5f), new(0, 0.5f), new(24, 0), new(340, 660)));
        side.AddComponent<Image>(i => i.Shadow = true);
        Text(side, "Appearance", 20, 18, 300, 30, FontFace.Heading, Theme.Dark.HeadingSize, Theme.Dark.Accent);
        Text(side, "Human · Male", 20, 48, 300, 20, FontFace.Body, Theme.Dark.SmallSize, Theme.Dark.TextMuted);
        Divider(side, 76);

        string[] rows = ["Hair", "Beard", "Eyebrows", "Scars", "Torso cloth"];
        // Rows are 36 high and start every 44, at 90, 134, 178, 222 and 266; the last ends at 302,
        // clear of the divider at 316. Row 3, "Scars", is switched off so that the disabled look
        // is on screen too.
        for (var i = 0; i < rows.Length; i++) StepRow(side, rows[i], $"Variant {i + 2} / 7", 90 + i * 44, enabled: i != 3);
        Divider(side, 316);

        Text(side, "Shader", 20, 330, 120, 32, FontFace.Body, Theme.Dark.BodySize, null);
        var shader = UiNode.Create("Shader", side, r => r.Place(Vector2.Zero, Vector2.Zero, new(130, 330), new(190, 32))).AddComponent<Dropdown>();
        shader.AddOptions(["Unlit", "Diffuse", "Standard", "Toon"]);
        // The index counts from zero, so 2 selects "Standard"; the options are added first so that
        // the index has an entry to point at.
        shader.Value = 2;

        Text(side, "Skin tone", 20, 374, 120, 28, FontFace.Body, Theme.Dark.BodySize, null);
        var tone = UiNode.Create("Tone", side, r => r.Place(Vector2.Zero, Vector2.Zero, new(130, 374), new(190, 28))).AddComponent<Slider>();
        tone.Value = 0.62f;

        var shuffle = UiNode.Create("Random", side, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, 418), new(146, 38))).AddComponent<Button>(b =>
        {
            b.Text = "Randomise";
            b.Icon = UiIcon.Shuffle;
        });
        UiNode.Create("Randomise tip", shuffle.SceneObject, r => r.Stretch());
        shuffle.SceneObject.AddComponent<Tooltip>(t => t.Text = "Shuffle every slot of the group");
        var disabled = UiNode.Create("Clear", side, r => r.Place(Vector2.Zero, Vector2.Zero, new(174, 418), new(146, 38))).AddComponent<Button>(b =>
        {
            b.Text = "Clear all";
            b.Icon = UiIcon.Close;
        });
        disabled.Interactable = false;
        Divider(side, 472);

        Text(side, "Skin atlas", 20, 484, 200, 22, FontFace.Strong, Theme.Dark.SmallSize, Theme.Dark.TextMuted);
        var preview = UiNode.Create("Preview", side, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, 510), new(130, 130)));
        preview.AddComponent<Image>(i => { i.Color = Theme.Dark.Field; i.CornerRadius = 8; });
        // The frame cache test looks up the first RawImage with a Texture2D and repaints its
        // pixels, so a second raw image in the panel could be picked instead of this one.
        UiNode.Create("Atlas", preview, r => r.Stretch(4)).AddComponent<RawImage>(r => r.Texture = AtlasTexture());
        Text(side, "Loading content", 166, 540, 160, 20, FontFace.Body, Theme.Dark.SmallSize, Theme.Dark.TextMuted);
        var progress = UiNode.Create("Progress", side, r => r.Place(Vector2.Zero, Vector2.Zero, new(166, 566), new(154, 14))).AddComponent<Slider>().AsProgressBar();
        // The "70 %" label below is fixed text and does not follow the slider, so the two have to
        // be changed together.
        progress.Value = 0.7f;
        Text(side, "70 %", 166, 586, 154, 20, FontFace.Strong, Theme.Dark.SmallSize, Theme.Dark.Accent);

        // Anchored to the middle of the right edge: in a 1280x720 window the panel starts at x =
        // 1280 - 24 - 300 = 956 and y = 360 - 210 = 150.
        var presets = UiNode.Create("Presets", canvas, r => r.Place(new(1, 0.5f), new(1, 0.5f), new(-24, 0), new(300, 420)));
        presets.AddComponent<Image>(i => i.Shadow = true);
        Text(presets, "Presets", 20, 16, 260, 30, FontFace.Heading, Theme.Dark.HeadingSize, Theme.Dark.Accent);
        var name = UiNode.Create("Name", presets, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, 56), new(260, 36))).AddComponent<InputField>(f =>
        {
            f.Placeholder = "Preset name";
            f.CharacterLimit = 32;
        });
        name.Text = "Zoë the Brave";
        var listObj = UiNode.Create("List", presets, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, 104), new(260, 240)));
        var content = UiNode.Create("Content", listObj, r => r.Stretch());
        // Nine rows of 32, eight gaps of 2 and a padding of 2 at both ends come to 308, more than
        // the 240 of the list, so there is something to scroll.
        content.AddComponent<VerticalLayout>(l => { l.Spacing = 2; l.Padding = 2; });
        var list = listObj.AddComponent<ScrollView>(v => v.Content = content.GetComponent<UiRect>());
        string[] names = ["Ashen Warden", "Brightmoor Elf", "Cinder Orc", "Dawn Priestess", "Ember Knight", "Frost Ranger", "Grey Pilgrim", "Hollow King", "Iron Maiden"];
        for (var i = 0; i < names.Length; i++)
        {
            var entry = UiNode.Create(names[i], content, r => r.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 32))).AddComponent<Button>(b =>
            {
                // The loop has a single i that the callback captures, so this works only because
                // the callback runs inside AddComponent; run after the loop, it would read
                // names[9], past the end.
                b.Text = names[i];
                b.Style = ButtonStyle.Ghost;
                b.Align = TextAlign.Left;
            });
            // Gives "Cinder Orc" a filled background, so one row of the list looks selected.
            if (i == 2) entry.SceneObject.AddComponent<Image>(im => { im.Color = Theme.Dark.RowSelected; im.CornerRadius = 6; im.BorderColor = Color32.Clear; im.Highlight = false; });
        }
        // Covers window pixels (976, 510) to (1102, 550), which is where the window test looks for
        // the accent colour.
        var save = UiNode.Create("Save", presets, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, 360), new(126, 40))).AddComponent<Button>(b =>
        {
            b.Text = "Save";
            b.Style = ButtonStyle.Accent;
        });
        UiNode.Create("Load", presets, r => r.Place(Vector2.Zero, Vector2.Zero, new(154, 360), new(126, 40))).AddComponent<Button>(b => b.Text = "Load");
        return new Parts(save, disabled, progress, shader, name, list);
    }


    /// <summary>
    /// Positions count from the parent's top-left corner, with y growing downwards. The text also
    /// serves as the object's name.
    /// </summary>
    private static void Text(SceneObject parent, string text, float x, float y, float w, float h, FontFace face, float size, Color32? color) =>
        UiNode.Create(text, parent, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, y), new(w, h))).AddComponent<Label>(l =>
        {
            l.Text = text;
            l.Face = face;
            l.FontSize = size;
            l.Color = color;
        });

    /// <summary>
    /// A one-pixel strip with the image's rounding, border and highlight turned off, leaving just
    /// the flat colour. It is no raycast target, so it does not take the pointer from what lies
    /// around it.
    /// </summary>
    private static void Divider(SceneObject parent, float y) =>
        UiNode.Create("Divider", parent, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, y), new(300, 1))).AddComponent<Image>(i =>
        {
            i.Color = Theme.Dark.PanelBorder;
            i.CornerRadius = 0;
            i.BorderColor = Color32.Clear;
            i.Highlight = false;
            i.RaycastTarget = false;
        });

    /// <summary>
    /// A disabled row greys its caption, switches off both arrows and ignores the value passed in,
    /// showing a fixed explanation instead.
    /// </summary>
    private static void StepRow(SceneObject parent, string slot, string value, float y, bool enabled)
    {
        var row = UiNode.Create(slot, parent, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, y), new(300, 36)));
        // The side insets of 44 keep the text clear of the 36-wide arrows by 8. The bottom inset
        // of 18 leaves the caption the upper half of the row, and the value below starts at 19.
        UiNode.Create("Caption", row, r => r.Stretch(44, 0, 44, 18)).AddComponent<Label>(l =>
        {
            l.Text = slot;
            l.Face = FontFace.Strong;
            l.Align = TextAlign.Center;
            l.FontSize = 15;
            l.Color = enabled ? null : Theme.Dark.TextDisabled;
        });
        UiNode.Create("Value", row, r => r.Stretch(44, 19, 44, 0)).AddComponent<Label>(l =>
        {
            l.Text = enabled ? value : "Not worn by this race";
            l.Align = TextAlign.Center;
            l.FontSize = 12;
            l.Color = enabled ? Theme.Dark.TextMuted : Theme.Dark.TextDisabled;
        });
        // The right arrow starts at 264, so with its width of 36 it ends flush with the 300-wide
        // row.
        foreach (var (x, icon) in new[] { (0f, UiIcon.ChevronLeft), (264f, UiIcon.ChevronRight) })
            UiNode.Create(icon.ToString(), row, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, 0), new(36, 36))).AddComponent<Button>(b =>
            {
                b.Icon = icon;
                b.Interactable = enabled;
            });
    }

    // A stand-in for the skin atlas: warm skin, darker face rectangle, an eye rectangle.
    private static Texture2D AtlasTexture()
    {
        const int size = 128;
        var t = new Texture2D(size, size, "atlas preview");
        // The loop writes straight into this array, which reaches the texture only as long as
        // Pixels hands out its own storage; Apply then follows once all pixels are written.
        var px = t.Pixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Gives diagonal bands from 170 to 201, which fits a byte. At (0, 40) the shade is
                // 170 + 8 = 178 and the colour (178, 128, 97).
                var shade = (byte)(170 + (x + y) % 32);
                var c = new Color32(shade, (byte)(shade * 0.72f), (byte)(shade * 0.55f), 255);
                // Row 0 is the bottom of the picture. Later tests overwrite earlier ones, so the
                // eye corner, which also lies inside the face area, has to come after it.
                if (x >= 64 && y >= 64) c = new Color32(120, 82, 60, 255);          // face, top right
                if (x >= 96 && y >= 96) c = new Color32(60, 110, 170, 255);          // eyes, top right corner
                if (y < 32) c = new Color32(70, 60, 96, 255);                        // trousers along the bottom
                px[y * size + x] = c;
            }
        t.Apply();
        return t;
    }
}
