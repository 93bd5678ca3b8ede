using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The export buttons of the editor screen: "Export" (the character as glTF binary) and
/// "JSON" (its look as JSON), small, at the top right beside the preset buttons.
/// </summary>
public static class EditorExportSetup
{
    /// <summary>Width of the "Export" and of the "JSON" button.</summary>
    public const float ExportWidth = 84, JsonWidth = 64;

    /// <summary>Height of both: a little lower than the preset buttons beside them.</summary>
    public const float Height = 32;

    // Left of the preset buttons (two of 110 with 8 between, 24 from the right edge), 8 apart.
    private const float RightOffset = 24 + 2 * 110 + 8 + 8;

    /// <summary>What <see cref="AddExportButtons"/> made.</summary>
    public sealed record Parts(ExportBtn Export, ExportBtn Json);

    /// <summary>Adds the two buttons under <paramref name="canvas"/> (a UI object).</summary>
    public static Parts AddExportButtons(Transform canvas)
    {
        var width = ExportWidth + 6 + JsonWidth;
        var group = UiNode.Create("ExportButtons", canvas.SceneObject, r => r.Place(new(1, 0), new(1, 0), new(-RightOffset, 20), new(width, Height)));
        var export = Add(group, "Export", 0, ExportWidth, json: false);
        var json = Add(group, "JSON", ExportWidth + 6, JsonWidth, json: true);
        return new Parts(export, json);
    }

    private static ExportBtn Add(SceneObject group, string caption, float x, float width, bool json)
    {
        var obj = UiNode.Create(caption == "JSON" ? "ExportJson" : "Export", group, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, 0), new(width, Height)));
        obj.AddComponent<Button>(b =>
        {
            b.Text = caption;
        });
        return obj.AddComponent<ExportBtn>(b => b.json = json);
    }
}
