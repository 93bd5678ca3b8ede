using System.Text;
using System.Text.Json;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.App.Developer;

/// <summary>
/// A JSON picture of the controls a person could use right now, from the UI's last layout:
/// for each control its path of object names from the canvas down, the names of its
/// components (what it does), its screen rectangle and the part of it that is visible (empty
/// when scrolled out of view), whether it is interactable, its text and tooltip (a group
/// header's "open", a padlock's "locked", a text field's "focused"); for each scroll view its scrollbar; for an open
/// drop-down list its options' rows; and what each appearance row has chosen. Screen pixels, origin at the
/// window's top left.
/// </summary>
public static class UiMap
{
    /// <summary>The map of a world's UI, without a serial number.</summary>
    public static string Describe(World world)
    {
        var targets = world.GetSystem<UiSystem>()?.PointerTargets().ToList() ?? new();
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteStartArray("controls");
            foreach (var (element, rect, visible) in targets) Control(json, element, rect, visible);
            json.WriteEndArray();
            json.WriteStartArray("scrollbars");
            foreach (var view in targets.Select(t => t.Element).OfType<ScrollView>())
                if (view.ScrollbarThumb is { } thumb && view.ScrollbarTrack is { } track)
                {
                    json.WriteStartObject();
                    json.WriteString("path", PathOf(view.SceneObject));
                    Rect(json, "track", track);
                    Rect(json, "thumb", thumb);
                    json.WriteNumber("offset", Math.Round(view.ScrollOffset * view.Rect.Scale, 1));
                    json.WriteNumber("max", Math.Round(view.MaxOffset * view.Rect.Scale, 1));
                    json.WriteEndObject();
                }
            json.WriteEndArray();
            json.WriteStartArray("options");
            foreach (var dropdown in targets.Select(t => t.Element).OfType<Dropdown>())
            {
                var rows = dropdown.OpenOptionRects;
                for (var i = 0; i < rows.Count; i++)
                {
                    json.WriteStartObject();
                    json.WriteString("path", PathOf(dropdown.SceneObject));
                    json.WriteNumber("index", i);
                    json.WriteString("text", dropdown.Options[i]);
                    Rect(json, "rect", rows[i]);
                    json.WriteEndObject();
                }
            }
            json.WriteEndArray();
            Rows(json, world);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // What every row of the appearance panel has chosen, folded or not: its style and colour as
    // shown, its swatch's colour (null for an empty one) and whether it is locked.
    private static void Rows(Utf8JsonWriter json, World world)
    {
        json.WriteStartArray("rows");
        foreach (var row in world.FindAll<RowChoice>(includeInactive: true))
        {
            json.WriteStartObject();
            json.WriteString("path", PathOf(row.SceneObject));
            json.WriteBoolean("shown", row.SceneObject.ActiveInHierarchy);
            json.WriteBoolean("offered", row.Offered);
            json.WriteString("style", row.StyleText);
            json.WriteString("colour", row.ColourText);
            if (row.SwatchColour is { } c) json.WriteString("swatch", $"#{c.r:X2}{c.g:X2}{c.b:X2}");
            else json.WriteNull("swatch");
            json.WriteBoolean("locked", row.SceneObject.GetComponentInChildren<LockToggle>(includeInactive: true)?.IsLocked == true);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static void Control(Utf8JsonWriter json, UiElement element, ScreenRect rect, ScreenRect visible)
    {
        var obj = element.SceneObject;
        json.WriteStartObject();
        json.WriteString("path", PathOf(obj));
        json.WriteStartArray("components");
        foreach (var c in obj.Components)
            if (c is not Transform and not UiRect) json.WriteStringValue(c.GetType().Name);
        json.WriteEndArray();
        Rect(json, "rect", rect);
        Rect(json, "visible", visible);
        json.WriteBoolean("interactable", Interactable(obj));
        if (Text(obj) is { } text) json.WriteString("text", text);
        if (obj.GetComponent<PanelGroup>() is { } group) json.WriteBoolean("open", group.Open);
        if (obj.GetComponent<LockToggle>() is { } padlock) json.WriteBoolean("locked", padlock.IsLocked);
        if (obj.GetComponent<InputField>() is { } field) json.WriteBoolean("focused", field.IsFocused);
        if (obj.GetComponent<Tooltip>() is { Text.Length: > 0 } tip) json.WriteString("tooltip", tip.Text);
        json.WriteEndObject();
    }

    private static bool Interactable(SceneObject obj) =>
        (obj.GetComponent<Button>()?.Interactable ?? true) && (obj.GetComponent<Dropdown>()?.Interactable ?? true)
        && (obj.GetComponent<InputField>()?.Interactable ?? true);

    private static string? Text(SceneObject obj) =>
        obj.GetComponent<SaveItem>()?.Text ?? obj.GetComponent<PanelGroup>()?.Title ?? obj.GetComponent<Dropdown>()?.CaptionText ?? obj.GetComponent<InputField>()?.Text
        ?? obj.GetComponent<Button>()?.Text;

    private static void Rect(Utf8JsonWriter json, string name, ScreenRect r)
    {
        json.WriteStartArray(name);
        foreach (var v in new[] { r.X, r.Y, r.Width, r.Height }) json.WriteNumberValue(Math.Round(v, 1));
        json.WriteEndArray();
    }

    // Object names from the root down, joined by "/".
    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
