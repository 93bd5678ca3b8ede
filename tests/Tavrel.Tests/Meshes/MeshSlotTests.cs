/*
 * Drives armour and effect mesh slots against fake mesh and texture loaders, so each test decides
 * when meshes and textures arrive. The constructor puts a small character with a chest anchor into
 * a fresh current world; Slot then builds a Torso, answers its mesh request through the newest
 * callback and, unless told otherwise, answers the texture requests too. Tests step, set or
 * shuffle the slot and read the selection back, with -1 standing for no mesh. Effect slots get
 * their meshes through a separate callback list that carries no textures.
 */
using System.Reflection;
using Engine.Scene;
using Engine.Services;
using Tavrel.FX;
using Tavrel.Mesh;
using Tavrel.Tests.Textures;

namespace Tavrel.Tests.Meshes;

/// <summary>Armour and effect slots: their stepping cycles, clamping, colours, attachment and factories.</summary>
public sealed class MeshSlotTests
{
    private readonly World _world = new();
    private readonly FakeMeshLoader _meshes = new();
    private readonly FakeTextureLoader _textures = new();
    private readonly Transform _anchor;

    public MeshSlotTests()
    {
        // Set before any scene object is made, so that the character belongs to this test's own
        // world; the holder of unworn meshes is later looked up in the same world.
        World.Current = _world;
        var character = new SceneObject("Character");
        var chest = new SceneObject("Chest");
        chest.Transform.SetParent(character.Transform);
        // The chest is raised off the origin so that the position check on a worn mesh can tell
        // the anchor from the origin.
        chest.Transform.LocalPosition = new(0, 1.4f, 0);
        _anchor = chest.Transform;
    }

    /// <summary>
    /// Builds a ready slot in one call. With answer set to false the meshes are there but their
    /// textures stay pending, which is the state the listener test needs.
    /// </summary>
    private Torso Slot(int meshes, int variants, int colours = 1, bool answer = true)
    {
        var slot = new Torso(_meshes, _anchor, "Human");
        var textures = Enumerable.Range(0, meshes)
            .Select(m => (AbstractTexture)new MeshTexture(_textures, "Human", FakeTextureLoader.Table($"m{m}", variants, colours)))
            .ToArray();
        // The newest callback is the one the slot just built has registered, so the answer must
        // follow the construction directly. Templates and textures pair up by index.
        _meshes.meshCallbacks[^1](FakeMeshLoader.Templates("Torso", meshes), textures);
        if (answer) _textures.AnswerAll();
        return slot;
    }

    /// <summary>
    /// The selection is tested first because a slot at none may have no texture to read a variant
    /// from.
    /// </summary>
    private static (int Mesh, int Variant) State(AbstractMesh slot) =>
        slot.SelectedMesh < 0 ? (-1, -1) : (slot.SelectedMesh, slot.Texture!.SelectedTexture);

    [Fact]
    public void MoveNextVisitsEveryVariantOfEveryMeshThenNone()
    {
        var slot = Slot(3, 2);
        var seen = new List<(int, int)>();
        for (var i = 0; i < 7; i++)
        {
            slot.MoveNext();
            seen.Add(State(slot));
        }
        // Three meshes of two variants give six steps, and the seventh lands on none. The variant
        // runs fastest; the mesh advances only after its last variant.
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 0), (1, 1), (2, 0), (2, 1), (-1, -1) }, seen);
    }

    [Fact]
    public void SteppingPassesOverAMeshThatHasNoTextureVariants()
    {
        using var log = Log.Capture();
        var slot = new Torso(_meshes, _anchor, "Human");
        // The empty middle table gives mesh 1 no variants at all, while its neighbours have one
        // each.
        var tables = new[] { FakeTextureLoader.Table("m0", 1, 1), Array.Empty<string[]>(), FakeTextureLoader.Table("m2", 1, 1) };
        _meshes.meshCallbacks[^1](FakeMeshLoader.Templates("Torso", 3),
            tables.Select(t => (AbstractTexture)new MeshTexture(_textures, "Human", t)).ToArray());
        _textures.AnswerAll();

        var seen = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            slot.MoveNext();
            _textures.AnswerAll();
            seen.Add(slot.SelectedMesh);
        }
        // Mesh 1 does appear here: it takes up one step like a mesh with a single variant, and the
        // next step leaves it. The cycle is therefore 0, 1, 2, -1 and then starts again; a slot
        // stuck on the empty mesh would repeat 1.
        Assert.Equal(new[] { 0, 1, 2, -1, 0, 1 }, seen);
    }

    [Theory]
    [InlineData(-1, 0, 2, 1)]   // from none to the last mesh's last variant
    [InlineData(1, 0, 0, 1)]    // from a first variant to the previous mesh's last one
    [InlineData(0, 0, -1, -1)]  // from mesh 0 variant 0 to none
    [InlineData(1, 1, 1, 0)]    // within a mesh
    public void MovePrevIsTheReverseCycle(int mesh, int variant, int expectedMesh, int expectedVariant)
    {
        var slot = Slot(3, 2);
        slot.SetMesh(mesh);
        // In the row that starts from none there is no texture to set, so this call has to leave
        // the slot at none.
        slot.SetTexture(variant);
        slot.MovePrev();
        Assert.Equal((expectedMesh, expectedVariant), State(slot));
    }

    /// <summary>
    /// Running past either end comes out on the far side of the cycle. With three meshes, 3 or 7 is
    /// past the end and gives none, while -5 or -2 is below none and gives the last mesh, 2. With
    /// no meshes even 0 is past the end.
    /// </summary>
    [Theory]
    [InlineData(3, 3, -1)]
    [InlineData(3, 7, -1)]
    [InlineData(3, -5, 2)]
    [InlineData(3, -2, 2)]
    [InlineData(3, -1, -1)]
    [InlineData(3, 1, 1)]
    [InlineData(0, 0, -1)]
    public void WritingTheSelectionClamps(int meshes, int value, int expected)
    {
        var slot = Slot(meshes, 1);
        slot.SelectedMesh = value;
        Assert.Equal(expected, slot.SelectedMesh);
    }

    [Fact]
    public void ASlotWithoutMeshesIsReadyAndStaysAtNone()
    {
        var slot = new Torso(_meshes, _anchor, "Human");
        Assert.False(slot.IsReady);
        // A null answer still counts as an answer: the slot is not ready before it and is ready
        // after it, holding no meshes. The calls that follow must get through without a mesh or
        // texture to work on.
        _meshes.meshCallbacks[^1](null, null);
        slot.MoveNext();
        slot.Shuffle();
        slot.MoveNextColor();
        Assert.True(slot.IsReady);
        Assert.Equal(-1, slot.SelectedMesh);
        Assert.Null(slot.Texture);
        Assert.Equal(0, slot.MeshesCount);
    }

    [Fact]
    public void TheWornMeshHangsFromTheAnchorSwitchedOnAndOthersWaitUnderTheHolder()
    {
        var slot = Slot(2, 1);
        var holder = _world.Find(AbstractMesh.HolderName)!;
        Assert.All(slot.Meshes!, m => Assert.Same(holder.Transform, m.Transform.Parent));
        Assert.All(slot.Meshes!, m => Assert.False(m.ActiveSelf));

        slot.SetMesh(1);
        // A mesh is switched on only once its texture has arrived, so pending loads are answered
        // before the checks.
        _textures.AnswerAll();
        var worn = slot.GetMesh()!;
        Assert.Same(_anchor, worn.Transform.Parent);
        Assert.True(worn.ActiveInHierarchy);
        Assert.Equal(_anchor.Position, worn.Transform.Position);

        // Taking a mesh off hands the same object back to the holder, switched off, so that it can
        // be worn again.
        slot.Reset();
        Assert.Same(holder.Transform, worn.Transform.Parent);
        Assert.False(worn.ActiveSelf);
        Assert.Null(slot.GetMesh());
    }

    [Fact]
    public void ShuffleCanChooseNoneAndEveryMesh()
    {
        // A fixed seed makes the sixty draws repeatable, so the test cannot fail by chance on one
        // run and pass on another.
        RandomSource.Seed(3);
        var slot = Slot(2, 2);
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            slot.Shuffle();
            seen.Add(slot.SelectedMesh);
        }
        Assert.Equal(new[] { -1, 0, 1 }, seen.Order());
    }

    [Fact]
    public void TheColourIsSlotWideAndAMeshWithFewerColoursFallsBackToColourZero()
    {
        var slot = new Torso(_meshes, _anchor, "Human");
        var few = new MeshTexture(_textures, "Human", FakeTextureLoader.Table("few", 1, 2));
        var many = new MeshTexture(_textures, "Human", FakeTextureLoader.Table("many", 1, 4));
        _textures.AnswerAll();
        _meshes.meshCallbacks[^1](FakeMeshLoader.Templates("Torso", 2), new AbstractTexture[] { few, many });

        slot.SetMesh(1);
        // Colour 3 is the last of the four in the worn texture. The other texture has only colours
        // 0 and 1 and, though not worn, is updated at once.
        slot.SetColor(3);
        Assert.Equal(3, many.SelectedColor);
        Assert.Equal(0, few.SelectedColor);   // 3 is past its two colours

        slot.SetMesh(0);
        slot.ResetColor();
        // Stepping back from 0 gives 1 because the worn texture has two colours. The other texture
        // follows to 1; wrapping by its own four colours would have given 3.
        slot.MovePrevColor();                 // wraps within the worn mesh's colours
        Assert.Equal(1, few.SelectedColor);
        Assert.Equal(1, many.SelectedColor);
    }

    [Fact]
    public void SteppingWhileTexturesLoadKeepsOneListenerPerTextureAndShowsTheMeshOnArrival()
    {
        var slot = Slot(1, 3, answer: false);
        slot.MoveNext(); // mesh 0, variant 0: not loaded yet
        slot.MoveNext(); // variant 1
        // Setting a colour while the load is pending is one more occasion on which a second
        // listener could be added.
        slot.SetColor(0);
        var worn = slot.GetMesh()!;
        Assert.False(worn.ActiveSelf);
        Assert.Equal(1, Listeners(slot.Texture!));

        _textures.AnswerAll();
        Assert.Equal(0, Listeners(slot.Texture!));
        Assert.True(worn.ActiveSelf);
        Assert.Same(_anchor, worn.Transform.Parent);
    }

    /// <summary>
    /// Reads the private field behind the event by reflection, since code outside the class cannot
    /// inspect an event's subscribers. The field shares the event's name only while the event has
    /// no accessors of its own. It is null without subscribers, which counts as 0.
    /// </summary>
    private static int Listeners(AbstractTexture texture)
    {
        var field = typeof(AbstractTexture).GetField(nameof(AbstractTexture.OnTextureLoaded), BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (field.GetValue(texture) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>
    /// A null order stands for no slot: a combination of two types, or no type, must not be
    /// resolved to one of them.
    /// </summary>
    [Theory]
    [InlineData(MeshType.ArmLeft | MeshType.ArmRight, null)]
    [InlineData((MeshType)0, null)]
    [InlineData(MeshType.ArmLeft, 8)]
    [InlineData(MeshType.ArmRight, 9)]
    [InlineData(MeshType.Helm, 7)]
    [InlineData(MeshType.ShoulderRight, 15)]
    [InlineData(MeshType.HandLeft, 0)]
    public void TheFactoryMakesOneSlotPerSingleTypeWithItsAtlasBlock(MeshType type, int? order)
    {
        var config = new Tavrel.Config { folderName = "Human" };
        // The character is the anchor's parent, so the bone name "Chest" has to resolve to the
        // anchor itself, as checked below.
        config.SetCharacter(_anchor.Parent!.SceneObject);
        var slot = MeshFactory.Create(_meshes, new MeshTypeBone(type, "Chest"), config);
        Assert.Equal(order, slot?.MergeOrder);
        if (slot != null)
        {
            Assert.Same(_anchor, slot.anchor);
            Assert.Equal(type, slot.MeshType);
        }
    }

    /// <summary>
    /// The armour paths end in a slash and the effect path does not, so evening them out would fail
    /// here.
    /// </summary>
    [Fact]
    public void FolderPathsNameTheSideAndTheHelmsHeadFolder()
    {
        Assert.Equal("Assets/Tavrel/Prefabs/Orc/Arm L/", Arm.GetFolderPath("Orc", MeshType.ArmLeft));
        Assert.Equal("Assets/Tavrel/Prefabs/Orc/Leg R/", Leg.GetFolderPath("Orc", MeshType.LegRight));
        Assert.Equal("Assets/Tavrel/Prefabs/Orc/Head/", Helm.GetFolderPath("Orc"));
        Assert.Equal("Assets/Tavrel/Prefabs/Orc/Eye FX", EyeFX.GetFolderPath("Orc"));
    }

    [Fact]
    public void EffectSlotsStepThroughTheirMeshesAndNone()
    {
        var fx = new EyeFX(_meshes, _anchor, "Human");
        _meshes.fxCallbacks[^1](FakeMeshLoader.Templates("Glow", 2));
        var next = new List<int>();
        for (var i = 0; i < 4; i++) { fx.MoveNext(); next.Add(fx.SelectedMesh); }
        fx.Reset();
        var prev = new List<int>();
        // Starting again from none, backwards stepping gives 1, 0, none, 1. It ends on a worn
        // mesh, which the anchor check below relies on.
        for (var i = 0; i < 4; i++) { fx.MovePrev(); prev.Add(fx.SelectedMesh); }

        Assert.Equal(new[] { 0, 1, -1, 0 }, next);
        Assert.Equal(new[] { 1, 0, -1, 1 }, prev);
        Assert.Same(_anchor, fx.GetMesh()!.Transform.Parent);
    }

    [Fact]
    public void AnEffectSlotWithoutCatalogueEntryIsReadyAndEmpty()
    {
        var fx = new TorsoFX(_meshes, _anchor, "Human");
        _meshes.fxCallbacks[^1](null);
        fx.MoveNext();
        fx.Shuffle();
        Assert.True(fx.IsReady);
        Assert.Equal(0, fx.MeshesCount);
        Assert.Equal(-1, fx.SelectedMesh);

        var config = new Tavrel.Config { folderName = "Human" };
        config.SetCharacter(_anchor.Parent!.SceneObject);
        // Two effect types combined give no slot, the same rule as in the armour factory.
        Assert.Null(FxMeshFactory.Create(_meshes, new FxMeshTypeBone(FXType.Eye | FXType.Torso, "Chest"), config));
    }
}
