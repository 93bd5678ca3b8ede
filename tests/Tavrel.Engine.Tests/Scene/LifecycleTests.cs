/*
 * Pins the exact order in which a world calls the hooks of behaviours and systems. Recorders made
 * by Add write every hook into the shared _journal, and each test compares that list with a
 * literal sequence after creating, stepping, switching or destroying objects. Clearing the journal
 * midway drops the creation hooks, so that the assertion covers only what follows. The last test
 * does the same for world systems, with a list of its own.
 */
using Engine.Scene;

namespace Tavrel.Engine.Tests.Scene;

/// <summary>The order in which behaviours hear their hooks through creation, frames, switching and destruction.</summary>
public sealed class LifecycleTests
{
    /// <summary>
    /// Scene objects are created without naming a world, yet this one steps and finds them, so it
    /// has to exist before the first object does. The test framework makes a new instance per test,
    /// which gives each a fresh world and journal.
    /// </summary>
    private readonly World _world = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// The settings go in through the callback because it runs before the wake hook. Set after the
    /// call, the journal would miss Wake and Enabled, which would land in the recorder's own list.
    /// </summary>
    private HookRecorder Add(SceneObject obj, string label) =>
        obj.AddComponent<HookRecorder>(r => { r.journal = _journal; r.label = label; });

    [Fact]
    public void CreationWakesAndEnablesAtOnceThenStartPrecedesTheFirstFrame()
    {
        var obj = new SceneObject("a");
        Add(obj, "a");
        Assert.Equal(new[] { "a:Wake", "a:Enabled" }, _journal);

        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(new[] { "a:Wake", "a:Enabled", "a:Start", "a:Frame", "a:Late", "a:Frame", "a:Late" }, _journal);
    }

    [Fact]
    public void EveryStartRunsBeforeAnyFrameHookOfTheSameFrame()
    {
        Add(new SceneObject("a"), "a");
        Add(new SceneObject("b"), "b");
        _journal.Clear();
        _world.Step(0.1f);
        Assert.Equal(new[] { "a:Start", "b:Start", "a:Frame", "b:Frame", "a:Late", "b:Late" }, _journal);
    }

    [Fact]
    public void AnObjectCreatedSwitchedOffWakesWhenFirstSwitchedOnAndSwitchingCallsTheHooks()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        // Attached only after the child hangs below the switched-off parent; attached earlier, the
        // recorder would wake at once and the journal would not be empty.
        Add(child, "c");
        _world.Step(0.1f);
        Assert.Empty(_journal);

        parent.SetActive(true);
        _world.Step(0.1f);
        parent.SetActive(false);
        _world.Step(0.1f);
        parent.SetActive(true);
        // The second switch-on adds Enabled alone: Wake belongs to the first activation and is not
        // repeated.
        Assert.Equal(new[] { "c:Wake", "c:Enabled", "c:Start", "c:Frame", "c:Late", "c:Disabled", "c:Enabled" }, _journal);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void DestroyingDisablesThenDestroysEverythingBelowAndFindNoLongerSeesIt()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        Add(root, "r");
        Add(child, "c");
        _journal.Clear();

        _world.Destroy(root);
        // The parent goes first, and each object gets both of its hooks before the next one is
        // touched.
        Assert.Equal(new[] { "r:Disabled", "r:Destroyed", "c:Disabled", "c:Destroyed" }, _journal);
        Assert.Null(_world.Find("child"));
        Assert.True(child.IsDestroyed);
        _world.Step(0.1f);
        Assert.Equal(4, _journal.Count);
    }

    [Fact]
    public void ASceneBuildSetsEverySettingBeforeAnyWakeAndOnlyMarkedRootsSurvive()
    {
        var kept = new SceneObject("kept");
        kept.KeepAcrossScenes();
        var dropped = new SceneObject("dropped");
        HookRecorder? built = null;

        // The wake hook waits until the build callback has returned. Woken inside AddComponent,
        // the recorder would have seen 0 instead of 7.
        _world.LoadScene(w =>
        {
            var obj = new SceneObject("built");
            built = Add(obj, "b");
            built.setting = 7; // set after AddComponent, still before the wake-up hook
        });

        Assert.Equal(7, built!.settingSeenOnWake);
        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.NotNull(_world.Find("built"));
        Assert.Null(_world.Find("dropped"));
    }

    [Fact]
    public void BehavioursMadeOrDestroyedInAFrameHookTakePartFromTheNextPassOnly()
    {
        // Several steady frames first: the loop walks the same behaviours without change.
        var a = Add(new SceneObject("a"), "a");
        var b = Add(new SceneObject("b"), "b");
        _world.Step(0.1f);
        _world.Step(0.1f);
        _journal.Clear();

        // a's frame hook makes c and destroys b, which comes after it in the same pass.
        a.onFrame = _ =>
        {
            // Cleared first so that it acts once; otherwise each later frame would create another
            // c.
            a.onFrame = null;
            Add(new SceneObject("c"), "c");
            _world.Destroy(b.SceneObject);
        };
        _world.Step(0.1f);
        // There is no b:Frame, because b is destroyed before its turn. c wakes at once but gets
        // neither Frame nor Late in this step.
        Assert.Equal(new[] { "a:Frame", "c:Wake", "c:Enabled", "b:Disabled", "b:Destroyed", "a:Late" }, _journal);

        // c was made after this frame's start pass: it starts in the next frame, then runs every frame.
        _journal.Clear();
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(new[] { "c:Start", "a:Frame", "c:Frame", "a:Late", "c:Late", "a:Frame", "c:Frame", "a:Late", "c:Late" }, _journal);
    }

    [Fact]
    public void ASystemAddedDuringAFrameJoinsFromItsNextPhase()
    {
        var calls = new List<string>();
        // The lower order runs first, so late with -1 goes ahead of early with 0 wherever both
        // take part.
        var early = new RecordingSystem("early", 0, calls);
        _world.AddSystem(early);
        var late = new RecordingSystem("late", -1, calls);
        early.onFrameStart = () => { early.onFrameStart = null; _world.AddSystem(late); };
        _world.Step(0.1f);
        // Added during the frame-start phase, ordered first from the next phase on.
        Assert.Equal(new[] { "early:Start", "late:AfterTasks", "early:AfterTasks", "late:End", "early:End" }, calls);
    }

    private sealed class RecordingSystem(string name, int order, List<string> calls) : IWorldSystem
    {
        /// <summary>
        /// Runs after the Start line is recorded, so whatever it changes in the world happens in
        /// the middle of the frame-start phase.
        /// </summary>
        public Action? onFrameStart;

        public int Order => order;

        public void OnFrameStart(World world)
        {
            calls.Add(name + ":Start");
            onFrameStart?.Invoke();
        }

        public void OnAfterTasks(World world) => calls.Add(name + ":AfterTasks");

        public void OnFrameEnd(World world) => calls.Add(name + ":End");
    }
}
