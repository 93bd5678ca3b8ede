using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Remembers the group of the appearance panel whose row (or header) the pointer was last
/// over, for a Shift+click on Randomise: by the time the pointer reaches the button it has
/// left the rows, so the group last hovered is the one meant.
/// </summary>
public sealed class HoveredGroup : Behaviour
{
    /// <summary>The groups to watch (scene data).</summary>
    public PanelFolds? folds;

    /// <summary>The list's viewport: rows scrolled out of it do not count (scene data).</summary>
    public UiRect? viewport;

    /// <summary>The group last hovered, or null before the pointer has been over one.</summary>
    public PanelGroup? Last { get; private set; }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (folds == null || SceneObject.World?.GetSystem<UiSystem>() is not { } ui) return;
        var pointer = ui.Pointer;
        if (viewport != null && !viewport.ScreenRect.Contains(pointer)) return;
        foreach (var name in folds.Groups)
        {
            if (folds.Find(name) is not { } group) continue;
            if (Over(group.SceneObject, pointer) || group.rows.Any(r => r.SceneObject.ActiveInHierarchy && Over(r.SceneObject, pointer)))
            {
                Last = group;
                return;
            }
        }
    }

    private static bool Over(SceneObject obj, System.Numerics.Vector2 pointer) =>
        obj.ActiveInHierarchy && obj.GetComponent<UiRect>() is { } rect && rect.ScreenRect.Contains(pointer);
}
