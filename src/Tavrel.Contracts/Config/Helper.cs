using Engine.Scene;

/// <summary>Name search through a character's hierarchy.</summary>
public static class Helper
{
    /// <summary>
    /// The first transform below <paramref name="parent"/> named <paramref name="childName"/>
    /// (exact, case-sensitive), depth first in child order: a child is tested before its
    /// subtree, and a child's whole subtree before the next child. Never <paramref name="parent"/> itself.
    /// </summary>
    public static Transform? FindTransform(Transform parent, string childName)
    {
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.Name == childName) return child;
            if (child.ChildCount == 0) continue;
            var found = FindTransform(child, childName);
            if (found != null) return found;
        }
        return null;
    }
}
