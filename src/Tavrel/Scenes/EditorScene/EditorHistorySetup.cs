using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The editor's undo and busy controls: the click queue and the look history (with their
/// keys) on an object of their own, and a small bar at the top centre, just under the
/// character switch (the corners are the panels' and the preset and export buttons'), with
/// the undo and redo buttons and the busy ring.
/// </summary>
public static class EditorHistorySetup
{
    /// <summary>Where the bar's top edge is: below the character switch (16 from the top, 52 high).</summary>
    public const float BarTop = 76;

    /// <summary>The bar's size, in reference pixels.</summary>
    public static readonly Vector2 BarSize = new(140, 44);

    private const float ButtonSide = 32;
    private const float Inset = 6;

    /// <summary>What <see cref="Add"/> made, for the scene and its tests.</summary>
    public sealed record Parts(EditorActionQueue Queue, LookHistory History, UndoBtn Undo, RedoBtn Redo, BusySpinner Busy);

    /// <summary>Adds the queue, the history and the bar under <paramref name="canvas"/> (a UI object).</summary>
    public static Parts Add(Transform canvas)
    {
        var host = new SceneObject("EditorHistory");
        var queue = host.AddComponent<EditorActionQueue>();
        var history = host.AddComponent<LookHistory>();
        host.AddComponent<HistoryKeys>();

        var bar = UiNode.Create("HistoryBar", canvas.SceneObject, r => r.Place(new(0.5f, 0), new(0.5f, 0), new(0, BarTop), BarSize));
        bar.AddComponent<Image>(i => i.Shadow = true);
        var undo = Button(bar, "Undo", Inset, UiIcon.Undo, "Undo (Ctrl+Z)").AddComponent<UndoBtn>();
        var redo = Button(bar, "Redo", Inset + ButtonSide + 4, UiIcon.Redo, "Redo (Ctrl+Shift+Z)").AddComponent<RedoBtn>();
        var ringLeft = Inset + 2 * ButtonSide + 12;
        var busy = UiNode.Create("Busy", bar, r => r.Place(Vector2.Zero, Vector2.Zero, new(ringLeft, Inset), new(BarSize.X - ringLeft - Inset, ButtonSide)))
            .AddComponent<BusySpinner>();
        return new Parts(queue, history, undo, redo, busy);
    }

    private static SceneObject Button(SceneObject bar, string name, float x, UiIcon icon, string tip)
    {
        var obj = UiNode.Create(name, bar, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, Inset), new(ButtonSide, ButtonSide)));
        obj.AddComponent<Button>(b => { b.Icon = icon; b.Interactable = false; });
        obj.AddComponent<Tooltip>(t => t.Text = tip);
        return obj;
    }
}
