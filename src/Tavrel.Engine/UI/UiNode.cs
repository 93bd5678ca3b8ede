using Engine.Scene;

namespace Engine.UI;

/// <summary>Creates the objects screens are built from: a child object with a rect, placed by the caller.</summary>
public static class UiNode
{
    /// <summary>A new object named <paramref name="name"/> under <paramref name="parent"/>, with a rect that <paramref name="place"/> lays out.</summary>
    public static SceneObject Create(string name, SceneObject parent, Action<UiRect> place)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        place(obj.AttachComponent(new UiRect()));
        return obj;
    }
}
