using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The editor's undo and busy controls: the click queue and the look history (with their
/// keys) on an object of their own, and a small bar at the top, right of the character
/// switch, with the undo and redo buttons and the busy ring.
/// </summary>
public static class EditorHistorySetup
{
    /// <summary>Where the bar starts, right of the screen's centre (the character switch is 300 wide).</summary>
    public const float BarLeft = 160;

    /// <summary>The bar's size, in reference pixels.</summary>
    public static readonly Vector2 BarSize = new(164, 52);

    private const float ButtonSide = 36;

    /// <summary>What <see cref="Add"/> made, for the scene and its tests.</summary>
    public sealed record Parts(EditorActionQueue Queue, LookHistory History, UndoBtn Undo, RedoBtn Redo, BusySpinner Busy);

    /// <summary>Adds the queue, the history and the bar under <paramref name="canvas"/> (a UI object).</summary>
    public static Parts Add(Transform canvas)
    {
        var host = new SceneObject("EditorHistory");
        var queue = host.AddComponent<EditorActionQueue>();
        var history = host.AddComponent<LookHistory>();
        host.AddComponent<HistoryKeys>();

        var bar = UiNode.Create("HistoryBar", canvas.SceneObject, r => r.Place(new(0.5f, 0), Vector2.Zero, new(BarLeft, 16), BarSize));
        bar.AddComponent<Image>(i => i.Shadow = true);
        var undo = Button(bar, "Undo", 8, UiIcon.Undo, "Undo (Ctrl+Z)").AddComponent<UndoBtn>();
        var redo = Button(bar, "Redo", 8 + ButtonSide + 4, UiIcon.Redo, "Redo (Ctrl+Shift+Z)").AddComponent<RedoBtn>();
        var busy = UiNode.Create("Busy", bar, r => r.Place(Vector2.Zero, Vector2.Zero, new(8 + 2 * ButtonSide + 16, 8), new(BarSize.X - 2 * ButtonSide - 32, ButtonSide)))
            .AddComponent<BusySpinner>();
        return new Parts(queue, history, undo, redo, busy);
    }

    private static SceneObject Button(SceneObject bar, string name, float x, UiIcon icon, string tip)
    {
        var obj = UiNode.Create(name, bar, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, 8), new(ButtonSide, ButtonSide)));
        obj.AddComponent<Button>(b => { b.Icon = icon; b.Interactable = false; });
        obj.AddComponent<Tooltip>(t => t.Text = tip);
        return obj;
    }
}
