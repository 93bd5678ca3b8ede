/*
 * Checks what World.Instantiate copies from a template and what it leaves shared. LinkHolder
 * carries one field of each interesting kind: an array, a nested record, a reference into the
 * hierarchy, one out of it, and an event. The tests fill these on a template, instantiate it, and
 * compare the copy with the source by identity and by value.
 */
using Engine.Scene;

namespace Tavrel.Engine.Tests.Scene;

/// <summary>A settings record a component carries.</summary>
[Serializable]
public sealed class Tuning
{
    public float speed = 1;
    public Transform? target;
}

/// <summary>A behaviour holding references and settings, to show what a copy keeps and remaps.</summary>
public sealed class LinkHolder : Behaviour
{
    public int[] numbers = { 1, 2 };
    public Tuning tuning = new();
    public Transform? inside;
    public SceneObject? outside;
    public event EventHandler? Changed;

    /// <summary>
    /// The event is null while nobody listens, which counts as 0.
    /// </summary>
    public int ListenerCount => Changed?.GetInvocationList().Length ?? 0;
}

/// <summary>Instantiating templates and live objects: deep copies that point at their own parts.</summary>
public sealed class TemplateTests
{
    private readonly World _world = new();

    [Fact]
    public void ACopyHasItsOwnHierarchySettingsAndInsideReferencesWhileOutsideOnesStay()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("Hero");
        var hand = SceneObject.CreateTemplate("Hand", template.Transform);
        hand.Transform.LocalPosition = new(1, 2, 3);
        hand.Layer = 5;
        var holder = template.AddComponent<LinkHolder>();
        holder.inside = hand.Transform;
        holder.outside = outside;
        holder.Changed += (_, _) => { };
        // A reference one level down, inside a plain record, to show that remapping reaches nested
        // objects and not just the component's own fields.
        holder.tuning.target = hand.Transform;

        var copy = _world.Instantiate(template);
        var copied = copy.GetComponent<LinkHolder>()!;
        var copiedHand = copy.Transform.Find("Hand")!;

        Assert.NotSame(holder, copied);
        Assert.Same(copiedHand, copied.inside);
        Assert.Same(outside, copied.outside);
        Assert.NotSame(holder.numbers, copied.numbers);
        Assert.Equal(holder.numbers, copied.numbers);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copiedHand.LocalPosition);
        Assert.Equal(5, copiedHand.SceneObject.Layer);
        // The handler added to the template's holder does not travel with the copy.
        Assert.Equal(0, copied.ListenerCount);
        Assert.NotSame(holder.tuning, copied.tuning);
        Assert.Same(copiedHand, copied.tuning.target);
        // Writing to the copy must leave the template's speed at its default of 1, which proves
        // that the record is not shared.
        copied.tuning.speed = 3;
        Assert.Equal(1, holder.tuning.speed);
        Assert.True(template.IsTemplate);
        Assert.False(copy.IsTemplate);
        Assert.Same(copy, _world.Find("Hero"));
    }

    [Fact]
    public void AnInactiveTemplateCopyStaysAsleepUntilSwitchedOn()
    {
        var journal = new List<string>();
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<HookRecorder>(r => { r.journal = journal; r.label = "t"; });
        template.SetActive(false);
        Assert.Empty(journal);

        var copy = _world.Instantiate(template);
        var copied = copy.GetComponent<HookRecorder>()!.journal; // settings are copied too
        // The copy's recorder has a list of its own, so its hooks appear there while the
        // template's list stays empty to the end.
        Assert.NotSame(journal, copied);
        Assert.Empty(copied);
        copy.SetActive(true);
        Assert.Equal(new[] { "t:Wake", "t:Enabled" }, copied);
        Assert.Empty(journal);
    }
}
