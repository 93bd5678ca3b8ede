using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.App.Window;

/// <summary>
/// The help F1 and the "?" button show: every key and mouse action of the editor, in four
/// groups on two columns of a panel in the middle of the window, over everything else. Esc,
/// F1 or "?" close it; it takes no clicks, so the editor under it stays usable. The "?"
/// button sits in the bottom right corner of the window, below the loading panel.
/// </summary>
public static class HelpOverlay
{
    /// <summary>Draw order of the help's canvas: above the editor and the loading panel.</summary>
    public const int SortOrder = 2000;

    /// <summary>Draw order of the "?" button's canvas: above the editor, below the loading panel.</summary>
    public const int ButtonSortOrder = 1;

    /// <summary>
    /// The groups of the help, each with its rows, in the order shown (two groups a column); a row
    /// whose feature the program lacks is left out (<see cref="HelpRow.Shown"/>).
    /// </summary>
    public static readonly IReadOnlyList<(string Title, IReadOnlyList<HelpRow> Rows)> Groups = AllGroups
        .Select(g => (g.Title, (IReadOnlyList<HelpRow>)g.Rows.Where(r => r.Shown).ToList())).ToList();

    private static IReadOnlyList<(string Title, IReadOnlyList<HelpRow> Rows)> AllGroups =>
    [
        ("Look around", [
            new("Left drag on the stage", "circle the camera round the character", Mouse: true),
            new("Middle drag", "circle the camera too", Mouse: true),
            new("Wheel", "zoom towards the pointer", Mouse: true),
            new("Double-click the stage", "frame the whole character", Mouse: true),
            new("Home", "frame the whole character"),
            new("F", "close-up of the face"),
        ]),
        ("Move the character", [
            new("W / A / S / D, arrows", "walk (as seen from the front)"),
            new("Space", "jump"),
            new("Right drag", "turn the character", Mouse: true),
            new("Click the ground", "walk there; a key takes over", Mouse: true),
        ]),
        ("Editor", [
            new("Ctrl+Z", "undo the last change of the look", Feature: "Tavrel.HistoryKeys"),
            new("Ctrl+Shift+Z, Ctrl+Y", "redo it", Feature: "Tavrel.HistoryKeys"),
            new("F3", "show or hide the atlas previews", Feature: "Tavrel.AtlasPreviewToggle"),
            new("Shift+click Randomise", "draw within the group last pointed at", Mouse: true),
            new("Ctrl+S", "open the save panel"),
            new("Ctrl+O", "open the load panel"),
            new("Tab, Shift+Tab", "move between the controls"),
            new("Enter, Space", "press the control with the ring"),
        ]),
        ("Window", [
            new("F1", "show or hide this help"),
            new("?", "show or hide this help", Mouse: true),
            new("F12", "save a screenshot (Screenshots folder)"),
            new("Ctrl+= / Ctrl+- / Ctrl+0", "UI larger / smaller / back to 100 %"),
            new("Esc", "close this help, a list or a field; else quit"),
        ]),
    ];

    /// <summary>Every row shown, of every group.</summary>
    public static IEnumerable<HelpRow> Rows => Groups.SelectMany(g => g.Rows);

    private const float ColumnWidth = 420;
    private const float KeysWidth = 180;
    private const float RowHeight = 24;
    private const float GroupGap = 14;
    private const float Pad = 22;
    private const float TitleHeight = 52;

    /// <summary>Builds the help's canvas under <paramref name="parent"/>, hidden; returns its panel behaviour.</summary>
    public static HelpPanel Build(Transform parent)
    {
        var root = new SceneObject("HelpOverlay");
        root.Transform.SetParent(parent);
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        root.AddComponent<UiRect>().Stretch();
        var columnHeights = new[] { ColumnHeight(0), ColumnHeight(1) };
        var size = new Vector2(2 * ColumnWidth + 3 * Pad, TitleHeight + columnHeights.Max() + Pad);
        var panel = UiNode.Create("HelpPanel", root, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size));
        panel.AddComponent<Image>(i =>
        {
            i.Shadow = true;
            i.RaycastTarget = false;
        });
        Text(panel, "Keys and mouse", new Vector2(Pad, 14), new Vector2(size.X / 2, 30), FontFace.Heading, Theme.Dark.HeadingSize, Theme.Dark.Accent);
        Text(panel, "Esc or F1 closes this", new Vector2(size.X / 2, 18), new Vector2(size.X / 2 - Pad, 24), FontFace.Body, Theme.Dark.SmallSize, Theme.Dark.TextMuted, TextAlign.Right);
        for (var column = 0; column < 2; column++)
        {
            var x = Pad + column * (ColumnWidth + Pad);
            var y = TitleHeight;
            foreach (var (title, rows) in Groups.Skip(2 * column).Take(2))
            {
                Text(panel, title, new Vector2(x, y), new Vector2(ColumnWidth, RowHeight), FontFace.Strong, Theme.Dark.SmallSize, Theme.Dark.Accent);
                y += RowHeight;
                foreach (var row in rows)
                {
                    Text(panel, row.Keys, new Vector2(x, y), new Vector2(KeysWidth, RowHeight), FontFace.Strong, Theme.Dark.SmallSize, Theme.Dark.Text);
                    Text(panel, row.Does, new Vector2(x + KeysWidth + 8, y), new Vector2(ColumnWidth - KeysWidth - 8, RowHeight), FontFace.Body, Theme.Dark.SmallSize, Theme.Dark.TextMuted);
                    y += RowHeight;
                }
                y += GroupGap;
            }
        }
        var help = root.AddComponent<HelpPanel>();
        root.SetActive(false);
        return help;
    }

    /// <summary>Builds the small "?" button that shows and hides <paramref name="help"/>, under <paramref name="parent"/>.</summary>
    public static Button BuildButton(Transform parent, HelpPanel help)
    {
        var root = new SceneObject("HelpButtonCanvas");
        root.Transform.SetParent(parent);
        root.AddComponent<Canvas>(c => c.SortOrder = ButtonSortOrder);
        root.AddComponent<UiRect>().Stretch();
        var obj = UiNode.Create("HelpButton", root, r => r.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(32, 32)));
        obj.AddComponent<Tooltip>(t => t.Text = "Keys and mouse (F1)");
        obj.AddComponent<HelpButton>(b => b.help = help);
        return obj.AddComponent<Button>(b =>
        {
            b.Text = "?";
            b.FontSize = Theme.Dark.BodySize + 2;
        });
    }


    private static float ColumnHeight(int column) =>
        Groups.Skip(2 * column).Take(2).Sum(g => RowHeight * (g.Rows.Count + 1) + GroupGap) - GroupGap;

    private static void Text(SceneObject parent, string text, Vector2 at, Vector2 size, FontFace face, float fontSize, Engine.Rendering.Color32 color, TextAlign align = TextAlign.Left)
        => UiNode.Create(text, parent, r => r.Place(Vector2.Zero, Vector2.Zero, at, size)).AddComponent<Label>(l =>
        {
            l.Text = text;
            l.Face = face;
            l.FontSize = fontSize;
            l.Color = color;
            l.Align = align;
        });
}
