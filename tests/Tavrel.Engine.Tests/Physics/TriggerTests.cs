/*
 * Tests trigger volumes in two ways. Some tests step the world and read a journal: Listener
 * components on the door and the camera write their enter and exit calls, with the frame number,
 * into one shared list, so both the order and the timing of events are compared. Another asks
 * Overlaps directly, without a step, for pairs of shapes placed just inside or just outside
 * contact.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Tavrel.Engine.Tests.Physics;

public sealed class TriggerTests
{
    private readonly World _world = new();
    private readonly List<string> _journal = new();

    private sealed class Listener : Behaviour, ITriggerHandler
    {
        /// <summary>
        /// Starts as a list of its own and is replaced by the test's shared one while the component
        /// is being added, before any step can raise an event.
        /// </summary>
        public List<string> journal = new();

        public void OnTriggerEntered(Collider other) => journal.Add($"{Name} enter {other.Name} @{SceneObject.World!.FrameCount}");

        public void OnTriggerExited(Collider other) => journal.Add($"{Name} exit {other.Name} @{SceneObject.World!.FrameCount}");
    }

    private SceneObject Volume()
    {
        var door = new SceneObject("Door");
        // Centred on the origin, the door reaches 0.25 either way in z and 1.5 in y, so a camera
        // at height 1 passes through it.
        door.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2, 3, 0.5f); });
        door.AddComponent<Listener>(l => l.journal = _journal);
        return door;
    }

    // A camera rig: the sphere rides on the child that is moved through the scene.
    private SceneObject Camera(Vector3 at)
    {
        var rig = new SceneObject("Rig");
        var camera = new SceneObject("Main Camera");
        camera.Transform.SetParent(rig.Transform);
        camera.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
        camera.AddComponent<Listener>(l => l.journal = _journal);
        rig.Transform.Position = at;
        return camera;
    }

    [Fact]
    public void A_sphere_crossing_a_trigger_raises_one_enter_and_one_exit_on_both_objects()
    {
        Volume();
        var camera = Camera(new Vector3(0, 1, -3));

        for (var frame = 0; frame < 60; frame++)
        {
            // Moving before stepping means step n sees the centre at z = -3 + 0.1n: -0.5 at step
            // 25 is still clear, -0.4 at step 26 overlaps, and 0.5 at step 35 is clear again. The
            // parent is moved, so the collider must follow its world position.
            camera.Transform.Parent!.Position += new Vector3(0, 0, 0.1f);
            _world.Step(1f / 60f);
        }

        // Centre within 0.2 + 0.25 of the door plane from z = -0.45 (frame 26) to z = 0.45 (frame 34).
        Assert.Equal(new[]
        {
            "Door enter Main Camera @26", "Main Camera enter Door @26",
            "Door exit Main Camera @35", "Main Camera exit Door @35",
        }, _journal);
    }

    [Fact]
    public void Switching_off_or_destroying_an_overlapping_collider_ends_its_overlap_once()
    {
        Volume();
        var camera = Camera(new Vector3(0, 1, 0));
        _world.Step(0.02f);

        // Just the collider goes off; the camera's Listener stays on and still hears the exit.
        camera.GetComponent<SphereCollider>()!.Enabled = false;
        _world.Step(0.02f);
        // A second step with nothing changed must not repeat the exit.
        _world.Step(0.02f);
        camera.GetComponent<SphereCollider>()!.Enabled = true;
        _world.Step(0.02f);
        // The Listener goes with the destroyed camera, so frame 5 has an exit on the door's side
        // alone.
        _world.Destroy(camera);
        _world.Step(0.02f);

        Assert.Equal(new[]
        {
            "Door enter Main Camera @1", "Main Camera enter Door @1",
            "Door exit Main Camera @2", "Main Camera exit Door @2",
            "Door enter Main Camera @4", "Main Camera enter Door @4",
            "Door exit Main Camera @5",
        }, _journal);
    }

    [Fact]
    public void Solids_that_touch_raise_nothing()
    {
        var a = new SceneObject("A");
        a.AddComponent<SphereCollider>();
        a.AddComponent<Listener>(l => l.journal = _journal);
        var b = new SceneObject("B");
        b.AddComponent<CapsuleCollider>();
        b.Transform.Position = new Vector3(0.5f, 0, 0);

        // The centres are 0.5 apart, so the shapes do overlap; the journal stays empty because
        // neither is a trigger.
        _world.Step(0.02f);

        Assert.Empty(_journal);
    }

    /// <summary>
    /// The box's faces are at 0.5. A radius 0.5 sphere at (0.9, 0.9) is 0.4·√2 ≈ 0.57 from the
    /// corner and misses, while at 0.85 it is 0.49 away and touches. The turned box reaches 0.707
    /// towards the other, so contact ends at 1.207, between 1.1 and 1.3.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Pairs => new()
    {
        // Against a trigger box of size 1 at the origin.
        { "sphere at a face", new Vector3(0.99f, 0, 0), true },
        { "sphere off a corner", new Vector3(0.9f, 0.9f, 0), false },
        { "sphere at a corner", new Vector3(0.85f, 0.85f, 0), true },
        { "capsule lying over the top", new Vector3(0, 0.95f, 0), true },
        { "capsule beside", new Vector3(0, 0, 1.2f), false },
        { "turned box across a corner", new Vector3(1.1f, 0, 0), true },
        { "turned box beyond", new Vector3(1.3f, 0, 0), false },
        { "ground below", new Vector3(0, -0.49f, 0), true },
        { "ground lower", new Vector3(0, -0.51f, 0), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Shapes_overlap_exactly_when_they_touch(string shape, Vector3 at, bool overlaps)
    {
        var box = new SceneObject("Box").AddComponent<BoxCollider>(b => b.IsTrigger = true);
        var other = new SceneObject(shape);
        other.Transform.Position = at;
        // The first word of the case name picks the collider, so a new row must begin with one of
        // these words; anything else becomes a ground plane.
        Collider collider = shape.Split(' ')[0] switch
        {
            "sphere" => other.AddComponent<SphereCollider>(s => s.Radius = 0.5f),
            "capsule" => other.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.5f; c.Height = 4f; }),
            "turned" => other.AddComponent<BoxCollider>(),
            _ => other.AddComponent<GroundPlane>(),
        };
        if (shape.StartsWith("turned")) other.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

        Assert.Equal(overlaps, box.Overlaps(collider));
        // Asked both ways round, as the answer must not depend on which collider does the asking.
        Assert.Equal(overlaps, collider.Overlaps(box));
    }
}
