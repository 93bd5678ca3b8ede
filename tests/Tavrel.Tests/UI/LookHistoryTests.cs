/*
 * Runs LookHistory and EditorActionQueue over the fixture's real managers and compares whole
 * looks: the captured record plus the pixels of the skin and armour atlases. The main theory
 * arranges a change by name, dresses the character, makes the change, then undoes and redoes it.
 * The other tests cover the click queue, the step limit per character, an undo asked for during a
 * merge, and the button states. Controls are created before the first frame is stepped, and Settle
 * must run before a look or a step count is read, because the history takes in a change only after
 * the editor has been idle for some frames.
 */
using Engine.Scene;
using Engine.UI;
using Tavrel.Tests.Presets;
using Tavrel.Tests.Textures;
using static Tavrel.Tests.UI.EditorControlsFixture;

namespace Tavrel.Tests.UI;

/// <summary>
/// Undo and redo of the look, and the click queue under them: every kind of change goes back
/// to the look (and the atlases) it started from and forward again, clicks made during a
/// merge are kept and applied in order, at most four, and each character keeps its own 100 steps.
/// </summary>
public sealed class LookHistoryTests : IDisposable
{
    private static readonly Race Elf = new("elf",
        new[] { TextureType.Skin, TextureType.Eyebrow, TextureType.Hair, TextureType.Pants, TextureType.RobeLong, TextureType.RobeShort, TextureType.Cloak },
        new[] { MeshType.Helm, MeshType.Torso, MeshType.Hair }, new[] { FXType.Eye });

    /// <summary>
    /// Orc has Hair as well, so one hair colour button can make steps for both characters.
    /// </summary>
    private static readonly Race Orc = new("orc", new[] { TextureType.Skin, TextureType.Hair, TextureType.Cloak }, new[] { MeshType.Helm }, Array.Empty<FXType>());

    private readonly EditorControlsFixture _f = new(Elf, Orc);
    private readonly EditorActionQueue _queue;
    private readonly LookHistory _history;
    private readonly SaveManager _saves;
    /// <summary>
    /// Collects the queue's messages about dropped clicks, in the order they were given.
    /// </summary>
    private readonly List<string> _notices = new();

    public LookHistoryTests()
    {
        var host = new SceneObject("EditorHistory");
        _queue = host.AddComponent<EditorActionQueue>(q => q.Notify = _notices.Add);
        _history = host.AddComponent<LookHistory>();
        _saves = new SceneObject("SaveManager").AddComponent<SaveManager>();
        // Variant 0 of a robe is empty, as in a content pack: a randomise that leaves a robe out
        // of its merge then composes what the robe's variant 0 composes.
        foreach (var robe in new[] { TextureType.RobeLong, TextureType.RobeShort })
        {
            // The blank texture has the layer's own size, and all three colours are replaced
            // because any of them may be selected with variant 0.
            var (w, h) = TextureManagerFixture.Sizes[robe];
            for (var c = 0; c < 3; c++) _f.Loader.SetTexture(TextureManagerFixture.PathOf(robe, 0, c), new Engine.Rendering.Texture2D(w, h));
        }
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each name is both a test case and a switch key in Arrange or Changer; a name without a case
    /// there ends in an ArgumentException.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "texture", "texture colour", "texture clear", "mesh", "mesh colour", "mesh clear", "effect",
        "clear all", "randomise", "shader", "cloth", "preset load", "queued during a merge",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_kind_of_change_is_undone_to_the_look_and_atlases_it_started_from_and_redone(string change)
    {
        // Arrange comes first because it creates the controls, and Dress is what steps the world
        // through start-up.
        var (prepare, act, steps) = Arrange(change);
        Dress();
        prepare?.Invoke();
        Settle();
        var before = Look();
        // Dressing and preparing make steps of their own, so the counts below are relative to this
        // one.
        var undos = _history.UndoCount;

        act();
        Settle();
        var after = Look();
        // Without this check, a change that did nothing would pass the undo comparison trivially.
        Assert.False(before.Record.Equals(after.Record), $"the {change} changed nothing");
        Assert.Equal(undos + steps, _history.UndoCount);

        for (var i = 0; i < steps; i++) Settled(_history.Undo);
        AssertLook(before, Look());
        // Undone steps move to the redo side: for the change queued during a merge, two steps
        // leave undo and two wait in redo.
        Assert.Equal((undos, steps), (_history.UndoCount, _history.RedoCount));

        for (var i = 0; i < steps; i++) Settled(_history.Redo);
        AssertLook(after, Look());
        Assert.Equal((undos + steps, 0), (_history.UndoCount, _history.RedoCount));
    }

    [Fact]
    public void Clicks_made_during_a_merge_are_applied_in_order_four_at_most_and_the_rest_said_to_be_dropped()
    {
        var next = _f.Control<NextMeshBtn>(b => b.typeMask = MeshType.Helm);
        var colour = _f.Control<NextColorBtn>(b => b.typeMask = TextureType.Hair);
        _f.StepUntilReady();
        Settle();
        var helm = _f.Mesh(MeshType.Helm).SelectedMesh;
        // The merge stays open from here until Release, so every click below finds the editor
        // busy.
        _f.Hold();
        // Read after Hold, which has already stepped the hair from colour 0 to 1; the one kept
        // colour click then takes it to 2.
        var hair = _f.Texture(TextureType.Hair).SelectedColor;

        Click(next);
        Click(colour);
        Click(next);
        Click(next);
        Click(next);
        Click(colour);
        // Of the six clicks, the first four fill the queue; the fifth and sixth are dropped, each
        // with its own notice.
        Assert.Equal(4, _queue.Pending);
        Assert.Equal(new[] { "Next mesh", "Next colour", "Next mesh", "Next mesh" }, _queue.PendingNames);
        Assert.Equal(new[] { "The editor is busy and 4 clicks are already waiting: \"Next mesh\" was not applied.",
            "The editor is busy and 4 clicks are already waiting: \"Next colour\" was not applied." }, _notices);

        _f.Release();
        Settle();
        Assert.Equal(0, _queue.Pending);
        // The held colour step, then the four kept clicks in the order made, each a step of its own.
        Assert.Equal(5, _history.UndoCount);
        Assert.Equal(hair + 1, _f.Texture(TextureType.Hair).SelectedColor);
        Assert.NotEqual(helm, _f.Mesh(MeshType.Helm).SelectedMesh);
        // The steps are held colour, mesh, colour, mesh, mesh. These two undos take back the last
        // two mesh steps, so the hair colour must not move.
        _history.Undo();
        _history.Undo();
        Settle();
        Assert.Equal(hair + 1, _f.Texture(TextureType.Hair).SelectedColor);
        // The third undo reaches the kept colour click, and the fourth below reaches the first
        // mesh click. The held step is left in the history.
        _history.Undo();
        Settle();
        Assert.Equal(hair, _f.Texture(TextureType.Hair).SelectedColor);
        _history.Undo();
        Settle();
        Assert.Equal(helm, _f.Mesh(MeshType.Helm).SelectedMesh);
    }

    [Fact]
    public void Each_character_keeps_its_own_history_of_at_most_100_steps_and_a_same_look_is_no_step()
    {
        var colour = _f.Control<NextColorBtn>(b => b.typeMask = TextureType.Hair);
        var clear = _f.Control<ClearTextureBtn>(b => b.typeMask = TextureType.Hair);
        _f.StepUntilReady();
        Settle();
        // Entry 0 is the look before any click, so entry n is the look after the nth change.
        var looks = new List<(LookRecord, Engine.Rendering.Color32[], Engine.Rendering.Color32[])> { Look() };
        // Five changes more than the history holds: 105 are made, 100 are kept, and the first five
        // can no longer be undone.
        for (var i = 0; i < LookHistory.Depth + 5; i++)
        {
            Click(colour);
            Settle();
            looks.Add(Look());
        }
        Assert.Equal(LookHistory.Depth, _history.UndoCount);
        // Hair on variant 0 already: clearing it gives the same look, which is no step.
        Click(clear);
        Settle();
        Assert.Equal(LookHistory.Depth, _history.UndoCount);

        _f.NextCharacter();
        Settle();
        // The new character starts with an empty history, whatever the first one has gathered.
        Assert.Equal((0, false), (_history.UndoCount, _history.CanUndo));
        Click(colour);
        Settle();
        Assert.Equal(1, _history.UndoCount);
        // With two characters, the second switch comes back to the elf, whose 100 steps must still
        // be there.
        _f.NextCharacter();
        Settle();
        Assert.Equal(LookHistory.Depth, _history.UndoCount);

        // Each undo settles before the next is asked for; an undo during a merge takes a place in
        // the queue, which holds only four.
        for (var i = 0; i < LookHistory.Depth; i++) Settled(_history.Undo);
        Assert.False(_history.CanUndo);
        // The oldest steps were forgotten: the history reaches back to the look after the fifth change.
        AssertLook(looks[5], Look());
        // An undo with nothing left must change neither the look nor the redo count.
        _history.Undo();
        Settle();
        AssertLook(looks[5], Look());
        Assert.Equal(LookHistory.Depth, _history.RedoCount);
    }

    [Fact]
    public void Undo_waits_for_a_running_merge_and_is_kept_like_a_click()
    {
        var colour = _f.Control<NextColorBtn>(b => b.typeMask = TextureType.Eyebrow);
        _f.StepUntilReady();
        Click(colour);
        Settle();
        // Taken before Hold, which also writes a new hair variant straight into the slot. That
        // write and the held colour step must come back together in the single undo below.
        var before = Look();
        _f.Hold();
        _history.Undo();
        // The undo is not run against the unfinished merge but waits in the queue under its own
        // name.
        Assert.Equal(new[] { "Undo" }, _queue.PendingNames);
        _f.Release();
        Settle();
        // The held change is undone first (it was the last step when the undo ran).
        AssertLook(before, Look());
    }

    [Fact]
    public void The_buttons_are_greyed_out_with_nothing_to_undo_or_redo()
    {
        var undo = _f.Control<UndoBtn>(_ => { });
        var redo = _f.Control<RedoBtn>(_ => { });
        var colour = _f.Control<NextColorBtn>(b => b.typeMask = TextureType.Hair);
        _f.StepUntilReady();
        Settle();
        // The look chosen at start-up is where the history begins and counts as no step.
        Assert.Equal((false, false), (undo.button!.Interactable, redo.button!.Interactable));
        Click(colour);
        Settle();
        Assert.Equal((true, false), (undo.button.Interactable, redo.button.Interactable));
        Click(undo);
        Settle();
        Assert.Equal((false, true), (undo.button.Interactable, redo.button.Interactable));
        Click(redo);
        Settle();
        Assert.Equal((true, false), (undo.button.Interactable, redo.button.Interactable));
    }

    // The controls of a change, made before start-up; what readies the change once dressed,
    // the change, and how many steps of the history it makes.
    private (Action? Prepare, Action Act, int Steps) Arrange(string change)
    {
        switch (change)
        {
            case "preset load":
                return (() =>
                {
                    // A look saved, then another dressed; loading the saved one is the change.
                    _saves.SaveAndWait("saved", _f.Step);
                    // The save has to be complete and the editor idle before the look moves on, or
                    // the preset would not be a settled look to return to.
                    Settle();
                    _f.Textures.OnNextTexture(new[] { TextureType.Hair }, null);
                    Settle();
                    // No Settle is needed here, as the theory settles after the preparation and
                    // only then takes its starting look.
                    _f.Meshes.OnNextMesh(new[] { MeshType.Helm });
                }, () => _saves.OnLoadClick("saved"), 1);
            case "queued during a merge":
                // The held merge is a step, the click kept during it another.
                var next = _f.Control<NextMeshBtn>(b => b.typeMask = MeshType.Torso);
                return (null, () =>
                {
                    // Holding and releasing both happen within the change; if the texture were
                    // still withheld, the Settle that follows would run out of frames.
                    _f.Hold();
                    Click(next);
                    // Proves that the click was really queued, so this case does not turn into two
                    // ordinary changes.
                    Assert.Equal(1, _queue.Pending);
                    _f.Release();
                }, 2);
            default: return (null, Changer(change), 1);
        }
    }

    /// <summary>
    /// The control is built at once, when this is called; only the returned action, run after
    /// Dress, makes the change.
    /// </summary>
    private Action Changer(string change)
    {
        switch (change)
        {
            case "texture": return Clicks(_f.Control<NextTextureBtn>(b => b.typeMask = TextureType.Hair));
            // Dress leaves the hair on variant 2 in colour 1, so a step back goes to colour 0.
            case "texture colour": return Clicks(_f.Control<PrevColorBtn>(b => b.typeMask = TextureType.Hair));
            case "texture clear": return Clicks(_f.Control<ClearTextureBtn>(b => b.typeMask = TextureType.Hair));
            case "mesh": return Clicks(_f.Control<NextMeshBtn>(b => b.typeMask = MeshType.Helm));
            case "mesh colour": return Clicks(_f.Control<NextMeshColorBtn>(b => b.meshTypeMask = MeshType.Torso));
            case "mesh clear": return Clicks(_f.Control<ClearMeshBtn>(b => b.typeMask = MeshType.Torso));
            case "effect": return Clicks(_f.Control<NextFXBtn>(b => b.typeMask = FXType.Eye));
            case "clear all":
                return Clicks(_f.Control<ClearAllBtn>(b =>
                {
                    b.textureMask = TextureType.Hair | TextureType.RobeLong;
                    b.meshMask = MeshType.Helm | MeshType.Torso;
                    b.fxMask = FXType.Eye;
                    // The cloak is cleared by its renderer only: its texture is not in the texture
                    // mask above.
                    b.skinedMeshesMask = SkinMeshType.RobeLong | SkinMeshType.Cloak;
                }));
            case "randomise":
                return Clicks(_f.Control<RandomBtn>(b =>
                {
                    b.skinMeshTypeMask = SkinMeshType.RobeLong | SkinMeshType.RobeShort | SkinMeshType.Cloak;
                    b.textureTypeMask = TextureType.Hair | TextureType.Pants | TextureType.RobeLong | TextureType.RobeShort | TextureType.Cloak;
                    b.meshTypeMask = MeshType.Helm | MeshType.Torso | MeshType.Hair;
                    b.fxTypeMask = FXType.Eye;
                }));
            case "shader":
                var host = new SceneObject("Shader");
                host.Transform.SetParent(_f.Canvas);
                host.AddComponent<Dropdown>();
                var selector = host.AddComponent<ShaderSelector>();
                // This change is a new dropdown value, not a click. The dropdown is looked up when
                // the action runs, after start-up.
                return () => selector.shaderDropdown!.Value = 3;
            case "cloth":
                // Dress shows the long robe and the cloak with the short robe hidden, and this
                // button asks for the reverse, so all three renderers change.
                return Clicks(_f.Control<NextSkinMeshBtn>(b =>
                {
                    b.typeMask = TextureType.RobeShort;
                    b.clearTypeMask = TextureType.RobeLong;
                    b.activeMeshes = new[] { SkinMeshType.RobeShort };
                    b.disableMeshes = new[] { SkinMeshType.RobeLong, SkinMeshType.Cloak };
                }));
            default: throw new ArgumentException(change);
        }
    }

    private static Action Clicks(Component control) => () => Click(control);

    // A look away from the start: robes, cloak, armour, colours and an effect worn, so every
    // change has something to change and an armour atlas to compare.
    private void Dress()
    {
        _f.StepUntilReady();
        Settle();
        // The selections are written straight into the slots; the OnChangeTexture call below then
        // merges the three layers together.
        var hair = _f.Texture(TextureType.Hair);
        (hair.SelectedTexture, hair.SelectedColor) = (2, 1);
        _f.Texture(TextureType.RobeLong).SelectedTexture = 1;
        _f.Texture(TextureType.Cloak).SelectedTexture = 1;
        _f.Textures.OnChangeTexture(new[] { TextureType.Hair, TextureType.RobeLong, TextureType.Cloak });
        Settle();
        _f.Meshes.OnNextMesh(new[] { MeshType.Torso, MeshType.Helm });
        Settle();
        // The colour is set after the torso mesh has been put on, so it applies to a mesh that is
        // worn.
        _f.Meshes.SetMeshColor(new[] { MeshType.Torso }, 2);
        Settle();
        _f.Meshes.OnNextFX(new[] { FXType.Eye });
        Settle();
        // Hiding a renderer starts no merge. The Settle after it gives the history time to take
        // the hidden robe in before a test reads its count.
        _f.Configs.Config!.GetCharacter()!.Transform.Find("RobeShort")!.SceneObject.SetActive(false);
        Settle();
        Assert.Equal(0, _queue.Pending);
    }

    private void Settled(Action step)
    {
        step();
        Settle();
    }

    // Steps until the editor is idle with nothing queued, and the history has looked at it.
    private void Settle()
    {
        // Both conditions are needed: the managers can be idle for a moment while a kept click
        // still waits its turn.
        _f.StepUntil(() => EditorActionQueue.EditorIdle() && _queue.Pending == 0);
        // Steps one frame more than the history's idle check interval, so a check falls within
        // these frames.
        for (var i = 0; i < LookHistory.IdleCheckFrames + 1; i++) _f.Step();
        // The extra frames must not have started new work, or the caller would read a look in the
        // middle of a merge.
        Assert.True(EditorActionQueue.EditorIdle());
    }

    /// <summary>
    /// The pixels are cloned so that a later merge writing into the same atlas cannot alter a look
    /// already taken. Call it only when settled, since it needs both atlases to exist.
    /// </summary>
    private (LookRecord Record, Engine.Rendering.Color32[] Skin, Engine.Rendering.Color32[] Armour) Look() =>
        (LookRecord.Capture()!, (Engine.Rendering.Color32[])_f.Textures.GetMergedTexture()!.Pixels.Clone(),
            (Engine.Rendering.Color32[])_f.Meshes.armorTexture!.Pixels.Clone());

    /// <summary>
    /// The record is compared first, to name the plainer failure. The atlases are then compared
    /// pixel by pixel, which catches selections that were restored without their textures being
    /// merged again.
    /// </summary>
    private static void AssertLook((LookRecord Record, Engine.Rendering.Color32[] Skin, Engine.Rendering.Color32[] Armour) expected,
        (LookRecord Record, Engine.Rendering.Color32[] Skin, Engine.Rendering.Color32[] Armour) actual)
    {
        Assert.True(expected.Record.Equals(actual.Record), "the look differs");
        Assert.True(expected.Skin.AsSpan().SequenceEqual(actual.Skin), "the skin atlas differs");
        Assert.True(expected.Armour.AsSpan().SequenceEqual(actual.Armour), "the armour atlas differs");
    }
}
