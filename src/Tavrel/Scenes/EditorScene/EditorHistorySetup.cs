using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The editor's undo and busy controls: the click queue and the look history (with their
/// keys) on an object of their own; a small bar with the undo and redo buttons just right of
/// the character switch, and the busy ring just left of it. Both stay in the strip at the top
/// that the panel, the switch and the preset and export buttons leave free, above the stage.
/// </summary>
public static class EditorHistorySetup
{
    /// <summary>Half the width of the character switch, centred at the top.</summary>
    public const float SwitchHalfWidth = 150;

    /// <summary>The gap between the switch and the bar or the ring.</summary>
    public const float Gap = 4;

    /// <summary>The undo bar's size, in reference pixels: two buttons side by side.</summary>
    public static readonly Vector2 BarSize = new(2 * ButtonSide + 3 * Inset, ButtonSide + 2 * Inset);

    /// <summary>The busy ring's size, with room for the number of waiting clicks.</summary>
    public static readonly Vector2 RingSize = new(60, ButtonSide + 2 * Inset);

    private const float ButtonSide = 28;
    private const float Inset = 4;
    private const float Top = 16;

    /// <summary>What <see cref="Add"/> made, for the scene and its tests.</summary>
    public sealed record Parts(EditorActionQueue Queue, LookHistory History, UndoBtn Undo, RedoBtn Redo, BusySpinner Busy);

    /// <summary>Adds the queue, the history, the bar and the ring under <paramref name="canvas"/> (a UI object).</summary>
    public static Parts Add(Transform canvas)
    {
        var host = new SceneObject("EditorHistory");
        var queue = host.AddComponent<EditorActionQueue>();
        var history = host.AddComponent<LookHistory>();
        host.AddComponent<HistoryKeys>();

        var bar = UiNode.Create("HistoryBar", canvas.SceneObject, r => r.Place(new(0.5f, 0), Vector2.Zero, new(SwitchHalfWidth + Gap, Top), BarSize));
        bar.AddComponent<Image>(i => i.Shadow = true);
        var undo = Button(bar, "Undo", Inset, UiIcon.Undo, "Undo (Ctrl+Z)").AddComponent<UndoBtn>();
        var redo = Button(bar, "Redo", 2 * Inset + ButtonSide, UiIcon.Redo, "Redo (Ctrl+Shift+Z)").AddComponent<RedoBtn>();
        var busy = UiNode.Create("Busy", canvas.SceneObject, r => r.Place(new(0.5f, 0), new(1, 0), new(-SwitchHalfWidth - Gap, Top), RingSize))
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
