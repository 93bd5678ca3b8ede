using System.Text.Json;
using Engine.UI;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The map of visible controls the editor writes with <c>--ui-map FILE</c>: controls with their
/// rectangles, the scroll views' scrollbars and the rows of an open drop-down list.
/// </summary>
internal sealed class UiMapFile
{
    private UiMapFile(int serial, UiControl[] controls, (string Path, ScreenRect Track, ScreenRect Thumb, float Max)[] scrollbars, (string Text, ScreenRect Rect)[] options)
    {
        Serial = serial;
        Controls = controls;
        Scrollbars = scrollbars;
        Options = options;
    }

    public int Serial { get; }
    public UiControl[] Controls { get; }
    public (string Path, ScreenRect Track, ScreenRect Thumb, float Max)[] Scrollbars { get; }

    /// <summary>The rows of the open drop-down list, if one is open.</summary>
    public (string Text, ScreenRect Rect)[] Options { get; }

    /// <summary>Reads the map, or null while it cannot be read.</summary>
    public static UiMapFile? Read(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var controls = root.GetProperty("controls").EnumerateArray().Select(c => new UiControl(
                c.GetProperty("path").GetString()!,
                c.GetProperty("components").EnumerateArray().Select(n => n.GetString()!).ToArray(),
                Rect(c.GetProperty("rect")), Rect(c.GetProperty("visible")),
                c.GetProperty("interactable").GetBoolean(),
                c.TryGetProperty("text", out var t) ? t.GetString() : null)).ToArray();
            var bars = root.GetProperty("scrollbars").EnumerateArray().Select(s => (
                s.GetProperty("path").GetString()!, Rect(s.GetProperty("track")), Rect(s.GetProperty("thumb")), s.GetProperty("max").GetSingle())).ToArray();
            var options = root.GetProperty("options").EnumerateArray().Select(o => (o.GetProperty("text").GetString()!, Rect(o.GetProperty("rect")))).ToArray();
            return new UiMapFile(root.GetProperty("serial").GetInt32(), controls, bars, options);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The control whose path ends with <paramref name="tail"/> and that has <paramref name="component"/>, or null.</summary>
    public UiControl? Find(string tail, string component) => Controls.FirstOrDefault(c => c.EndsWith(tail) && c.Has(component));

    private static ScreenRect Rect(JsonElement e)
    {
        var v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new ScreenRect(v[0], v[1], v[2], v[3]);
    }
}
