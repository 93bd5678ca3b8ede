/*
 * Fixes the search order of Helper.FindTransform on small template trees: depth first, with a node
 * tested before its own children and the starting node left out. The order decides the result as
 * soon as a name occurs twice.
 */
using Engine.Scene;

namespace Tavrel.Tests.Config;

public class HelperTests
{
    // root ─ first ─ a ─ b ─ Head (depth 3 under the first child)
    //      └ second ─ Head (depth 1 under the second child)
    private static (Transform Root, Transform UnderFirst, Transform UnderSecond) Tree()
    {
        // Passing a parent to CreateTemplate attaches the new object under it, so first comes
        // before second among the root's children.
        var root = SceneObject.CreateTemplate("Root").Transform;
        var first = SceneObject.CreateTemplate("first", root).Transform;
        var a = SceneObject.CreateTemplate("a", first).Transform;
        var b = SceneObject.CreateTemplate("b", a).Transform;
        var deep = SceneObject.CreateTemplate("Head", b).Transform;
        var second = SceneObject.CreateTemplate("second", root).Transform;
        var shallow = SceneObject.CreateTemplate("Head", second).Transform;
        return (root, deep, shallow);
    }

    [Fact]
    public void The_first_childs_whole_subtree_is_searched_before_the_next_child()
    {
        var (root, underFirst, _) = Tree();
        // A search level by level would return the other Head, which is nearer to the root.
        Assert.Same(underFirst, Helper.FindTransform(root, "Head"));
    }

    [Fact]
    public void A_child_is_taken_before_anything_deeper_under_it()
    {
        var root = SceneObject.CreateTemplate("Root").Transform;
        var spine = SceneObject.CreateTemplate("Spine", root).Transform;
        // The inner namesake needs no variable, as finding the outer one already rules it out.
        SceneObject.CreateTemplate("Spine", spine);
        Assert.Same(spine, Helper.FindTransform(root, "Spine"));
    }

    /// <summary>
    /// Names are compared whole and untrimmed, so a trailing space is enough to miss.
    /// </summary>
    [Theory]
    [InlineData("Root")]   // the parent itself is never returned
    [InlineData("head")]   // names match case-sensitively
    [InlineData("Head ")]
    [InlineData("")]
    public void Names_that_occur_nowhere_below_the_parent_find_nothing(string name) =>
        Assert.Null(Helper.FindTransform(Tree().Root, name));
}
