using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Tavrel.Tests.Portal;

/// <summary>Walking the camera through the doorway and back, frame by frame.</summary>
public class PortalCrossingTests
{
    // The tested point lies 0.06 m ahead of the camera (near plane 0.05 + offset 0.01).
    private const float PointAhead = 0.06f;

    // Walks start a hundredth off the whole metre so that no frame puts the camera exactly on the plane.
    private static int FirstIndex(List<PortalRig.Sample> samples, Func<PortalRig.Sample, bool> test)
        => samples.FindIndex(s => test(s));

    private static int Switches(List<PortalRig.Sample> samples)
        => samples.Zip(samples.Skip(1)).Count(p => p.First.FarLayer != p.Second.FarLayer);

    [Theory]
    [InlineData(true)]   // into the far world, looking at it
    [InlineData(false)]  // back into the room, turned round to face it
    public void Walking_forwards_through_switches_once_hides_the_surface_for_a_moment_and_never_backs(bool entering)
    {
        var rig = new PortalRig();
        if (!entering) rig.Walk(-3.01f, 3.01f);
        var samples = entering ? rig.Walk(-3.01f, 3.01f) : rig.Walk(3.01f, -3.01f, facingFarWorld: false);
        samples.AddRange(rig.Stand(20));
        var before = entering ? PortalRig.OutsideLayer : PortalRig.InsideLayer;
        var after = entering ? PortalRig.InsideLayer : PortalRig.OutsideLayer;

        var crossing = FirstIndex(samples, s => s.FarLayer == after);
        Assert.True(crossing > 0);
        Assert.Equal(1, Switches(samples));
        Assert.All(samples.Take(crossing), s => Assert.Equal(before, s.FarLayer));
        // The point ahead crosses while the camera is still on the near side of the plane.
        var z = samples[crossing].Z;
        Assert.InRange(MathF.Abs(z), 0f, PointAhead);
        Assert.Equal(entering, z < 0);
        Assert.Equal(entering, rig.portal.inOtherWorld);

        // Shown up to the crossing, hidden for 0.1 s (six frames, seven at most with rounding), then shown for good.
        Assert.All(samples.Take(crossing), s => Assert.True(s.SurfaceShown));
        var hidden = samples.Skip(crossing).TakeWhile(s => !s.SurfaceShown).Count();
        Assert.InRange(hidden, 6, 7);
        Assert.All(samples.Skip(crossing + hidden), s => Assert.True(s.SurfaceShown));
        Assert.All(samples, s => Assert.False(s.Backing));

        // The crossing stays marked until the camera itself has passed the plane.
        var cameraPassed = FirstIndex(samples, s => entering ? s.Z > 0 : s.Z < 0);
        Assert.All(samples.Skip(crossing).Take(cameraPassed - crossing), s => Assert.True(s.Traspassed));
        Assert.All(samples.Skip(cameraPassed), s => Assert.False(s.Traspassed));
    }

    [Fact]
    public void Backing_out_hides_the_surface_when_the_camera_passes_and_shows_it_again_when_the_point_follows()
    {
        var rig = new PortalRig();
        rig.Walk(-3.01f, 3.01f);
        rig.Stand(10);

        var samples = rig.Walk(3.01f, -3.01f, facingFarWorld: true);
        samples.AddRange(rig.Stand(5));

        var backing = FirstIndex(samples, s => s.Backing);
        var switched = FirstIndex(samples, s => s.FarLayer == PortalRig.OutsideLayer);
        Assert.True(backing > 0 && switched > backing);
        Assert.Equal(1, Switches(samples));

        // The camera is over the plane, the point ahead of it still beyond: far world still all around, surface hidden.
        Assert.InRange(samples[backing].Z, -PointAhead, 0f);
        Assert.All(samples.Take(backing), s => Assert.True(s.SurfaceShown));
        Assert.All(samples.Skip(backing).Take(switched - backing), s =>
        {
            Assert.False(s.SurfaceShown);
            Assert.True(s.Backing);
            Assert.Equal(PortalRig.InsideLayer, s.FarLayer);
        });

        // The point follows: the far world goes back behind the doorway, which shows again at once.
        Assert.True(samples[switched].Z <= -PointAhead + 1e-4f);
        Assert.All(samples.Skip(switched), s =>
        {
            Assert.True(s.SurfaceShown);
            Assert.False(s.Backing);
        });
        Assert.False(rig.portal.inOtherWorld);
    }

    [Fact]
    public void Quick_steps_back_and_forth_over_the_plane_end_with_the_surface_shown_and_the_state_consistent()
    {
        var rig = new PortalRig();
        rig.Walk(-1f, -0.1f);
        for (var i = 0; i < 5; i++)
        {
            rig.Walk(-0.1f, 0.1f, stepLength: 0.05f);
            rig.Walk(0.1f, -0.1f, stepLength: 0.05f);
        }
        rig.Stand(12);

        Assert.True(rig.surface.Enabled);
        Assert.False(rig.portal.cameraBacking);
        Assert.False(rig.portal.inOtherWorld);
        Assert.Equal(PortalRig.OutsideLayer, rig.farWorld.Layer);
    }

    [Fact]
    public void Leaving_the_trigger_sideways_or_crossing_the_plane_beside_the_doorway_changes_nothing()
    {
        var rig = new PortalRig();
        rig.Walk(-3f, -0.2f);
        Assert.True(rig.portal.hasCollided);

        // Out sideways, round the jamb, and over the plane well beside the trigger.
        for (var x = 0f; x <= 3f; x += 0.05f)
        {
            rig.PlaceCamera(-0.2f, x: x);
            rig.Step();
        }
        var beside = rig.Walk(-0.2f, 0.3f, x: 3f);
        Assert.False(rig.portal.hasCollided);
        Assert.All(beside, s =>
        {
            Assert.Equal(PortalRig.OutsideLayer, s.FarLayer);
            Assert.True(s.SurfaceShown);
            Assert.False(s.InOtherWorld);
        });

        // Back into the trigger from behind the plane: the side is taken afresh on entry,
        // so standing there is no crossing.
        for (var x = 3f; x >= 0f; x -= 0.05f)
        {
            rig.PlaceCamera(0.3f, x: x);
            rig.Step();
        }
        rig.Stand(10);
        Assert.True(rig.portal.hasCollided);
        Assert.False(rig.portal.IsInFront());
        Assert.False(rig.portal.inOtherWorld);
        Assert.Equal(PortalRig.OutsideLayer, rig.farWorld.Layer);
        Assert.True(rig.surface.Enabled);
    }

    [Fact]
    public void Other_colliders_passing_through_the_doorway_have_no_effect()
    {
        var rig = new PortalRig();
        rig.Step();
        World.Current = rig.world;
        var visitor = new SceneObject("Visitor");
        visitor.AddComponent<SphereCollider>(s => s.Radius = 0.3f);
        for (var z = -2f; z <= 2f; z += 0.05f)
        {
            visitor.Transform.Position = new Vector3(0, PortalRig.DoorHeight, z);
            rig.Step();
            Assert.False(rig.portal.hasCollided);
        }
        Assert.False(rig.portal.inOtherWorld);
        Assert.Equal(PortalRig.OutsideLayer, rig.farWorld.Layer);
        Assert.True(rig.surface.Enabled);
    }
}
