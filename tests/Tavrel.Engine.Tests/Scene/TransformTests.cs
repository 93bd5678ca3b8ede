/*
 * Checks the transform hierarchy: path lookup, child order, conversion between local and world
 * space, Euler angles and component searches. The Child helper builds small trees by parenting new
 * objects, so the order of its calls is the order of the siblings. Results of space conversions
 * are compared through AssertNear, since rotations in floating point are seldom exact.
 */
using System.Numerics;
using Engine.Scene;

namespace Tavrel.Engine.Tests.Scene;

/// <summary>Hierarchy, paths, spaces and component searches of transforms.</summary>
public sealed class TransformTests
{
    private readonly World _world = new();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    [Theory]
    [InlineData("Spine", "Spine")]
    [InlineData("Spine/Chest/Neck", "Neck")]
    [InlineData("Chest", null)]          // not a direct child
    [InlineData("Spine//Chest", null)]
    [InlineData("Spine/Missing", null)]
    [InlineData("", null)]
    public void FindByPathWalksDirectChildrenOnly(string path, string? expected)
    {
        var hips = new SceneObject("Hips");
        var spine = Child(hips, "Spine");
        var chest = Child(spine, "Chest");
        Child(chest, "Neck");
        // A failed lookup gives null, which the conditional access passes on to match the null in
        // the data.
        Assert.Equal(expected, hips.Transform.Find(path)?.Name);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndIndex()
    {
        var root = new SceneObject("r");
        var a = Child(root, "a");
        var b = Child(root, "b");
        var c = Child(root, "c");
        Assert.Equal(new[] { "a", "b", "c" }, root.Transform.Children.Select(t => t.Name));
        // Moving c to the front gives c, a, b; taking b out then leaves a at index 1.
        c.Transform.SetSiblingIndex(0);
        Assert.Equal("c", root.Transform.GetChild(0).Name);
        b.Transform.SetParent(null);
        Assert.Equal(new[] { "c", "a" }, root.Transform.Children.Select(t => t.Name));
        Assert.Same(a.Transform, root.Transform.GetChild(1));
    }

    [Fact]
    public void WorldAndLocalSpacesAgreeAndPointTransformsInvert()
    {
        var root = new SceneObject("r");
        root.Transform.LocalPosition = new(10, 0, 0);
        root.Transform.LocalEulerAngles = new(0, 90, 0);
        root.Transform.LocalScale = new(2, 2, 2);
        var child = Child(root, "c");
        child.Transform.LocalPosition = new(0, 0, 1);

        // +Z of a parent turned 90° about Y points along +X, scaled by 2.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), root.Transform.Forward);
        var p = new Vector3(3, -4, 5);
        AssertNear(p, root.Transform.InverseTransformPoint(root.Transform.TransformPoint(p)));
        // The same point backwards: 12 less the parent's 10 leaves 2 along +X, which is the
        // parent's +Z, and dividing by the scale of 2 gives 1.
        AssertNear(new Vector3(0, 0, 1), root.Transform.InverseTransformPoint(new Vector3(12, 0, 0)) / 1f);

        // With keepWorld the local position has to be rewritten: the old (0, 0, 1) without its
        // parent would put the child at z = 1 instead of x = 12.
        child.Transform.SetParent(null, keepWorld: true);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, -45)]
    [InlineData(20, 40, 60)]
    public void EulerAnglesInDegreesRoundTrip(float x, float y, float z)
    {
        var t = new SceneObject("o").Transform;
        t.EulerAngles = new(x, y, z);
        var back = t.EulerAngles;
        var again = new SceneObject("p").Transform;
        again.EulerAngles = back;
        // Rotations are compared instead of angles, because different angle triples can describe
        // one rotation. A quaternion and its negative also turn alike, so a dot product near 1 or
        // near -1 passes.
        Assert.True(Quaternion.Dot(t.Rotation, again.Rotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void ComponentSearchesLeaveOutSwitchedOffObjectsUnlessAsked()
    {
        var root = new SceneObject("root");
        var on = Child(root, "on");
        var off = Child(root, "off");
        off.SetActive(false);
        // This object is itself switched on; it counts as off only through its parent.
        var deep = Child(off, "deep");
        var first = on.AddComponent<LinkHolder>();
        deep.AddComponent<LinkHolder>();

        Assert.Single(root.GetComponentsInChildren<LinkHolder>());
        Assert.Equal(2, root.GetComponentsInChildren<LinkHolder>(includeInactive: true).Count);
        Assert.Same(first, root.GetComponentInChildren<LinkHolder>());
        // The upward search includes the object it starts from, as the holder sits on that very
        // object.
        Assert.Same(first, on.Transform.GetComponentInParent<LinkHolder>());
        // Holders exist below the root, but this search does not look down.
        Assert.Null(root.GetComponentInParent<LinkHolder>());
        Assert.Null(_world.Find("deep"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
