using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.App.Window;

/// <summary>
/// The small panel F1 shows and hides: the program's controls, one key and what it does per
/// row, in the bottom right corner over everything else. It takes no clicks, so the editor under
/// it stays usable.
/// </summary>
public static class ControlsOverlay
{
    /// <summary>Draw order of its canvas: above the editor and the loading panel.</summary>
    public const int SortOrder = 2000;

    /// <summary>The rows: the keys, and what they do.</summary>
    public static readonly IReadOnlyList<(string Keys, string Does)> Rows =
    [
        ("W / S, Up / Down", "walk away from / towards the camera"),
        ("A / D, Left / Right", "walk to the left / right"),
        ("Space", "jump"),
        ("Right mouse drag", "turn the character"),
        ("Left click on the ground", "walk there"),
        ("F12", "save a screenshot"),
        ("F1", "show / hide this list"),
        ("F3", "show / hide the atlas previews (developer)"),
        ("Shift + click Randomise", "randomise only the group last pointed at"),
        ("Esc", "quit"),
    ];

    private const float Width = 440;
    private const float RowHeight = 24;
    private const float Top = 44;

    /// <summary>Builds the overlay's canvas under <paramref name="parent"/>, hidden; returns its root object.</summary>
    public static SceneObject Build(Transform parent)
    {
        var root = new SceneObject("ControlsOverlay");
        root.Transform.SetParent(parent);
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        root.AddComponent<UiRect>().Stretch();
        var height = Top + Rows.Count * RowHeight + 14;
        var panel = UiNode.Create("ControlsPanel", root, r => r.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -16), new Vector2(Width, height)));
        panel.AddComponent<Image>(i =>
        {
            i.Shadow = true;
            i.RaycastTarget = false;
        });
        Text(panel, "Controls", new Vector2(16, 10), new Vector2(Width - 32, 26), FontFace.Heading, Theme.Dark.HeadingSize, Theme.Dark.Accent);
        for (var i = 0; i < Rows.Count; i++)
        {
            var y = Top + i * RowHeight;
            Text(panel, Rows[i].Keys, new Vector2(16, y), new Vector2(180, RowHeight), FontFace.Strong, Theme.Dark.SmallSize, Theme.Dark.Text);
            Text(panel, Rows[i].Does, new Vector2(200, y), new Vector2(Width - 216, RowHeight), FontFace.Body, Theme.Dark.SmallSize, Theme.Dark.TextMuted);
        }
        root.SetActive(false);
        return root;
    }

    private static void Text(SceneObject parent, string text, Vector2 at, Vector2 size, FontFace face, float fontSize, Engine.Rendering.Color32 color)
        => UiNode.Create(text, parent, r => r.Place(Vector2.Zero, Vector2.Zero, at, size)).AddComponent<Label>(l =>
        {
            l.Text = text;
            l.Face = face;
            l.FontSize = fontSize;
            l.Color = color;
        });
}
