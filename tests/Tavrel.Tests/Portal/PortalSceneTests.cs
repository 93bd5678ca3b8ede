/*
 * Plays the complete portal scene through its key and mouse input and checks the camera's
 * position, the layers of both worlds and the doorway surface. The constructor wires the scripted
 * input, builds the scene and runs one frame; xUnit makes a new instance for each test case, so no
 * state carries over. Tests then hold keys for a number of seconds, which become frames of a
 * sixtieth each, and look at the result once movement has settled.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Tavrel.Tests.Portal;

/// <summary>The portal scene walked with the keys: through the doorway and back, and into its walls.</summary>
public class PortalSceneTests
{
    private readonly World _world = new();
    private readonly ScriptedInputSource _keys = new();
    private readonly PortalScene.Parts _scene;

    public PortalSceneTests()
    {
        _world.GetOrAddSystem<InputSystem>().Source = _keys;
        // Filled in by the callback during LoadScene, so it is set when the field is assigned.
        PortalScene.Parts? parts = null;
        _world.LoadScene(_ => parts = PortalScene.Build());
        _scene = parts!;
        Frames(1);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) _world.Step(1 / 60f);
    }

    /// <summary>
    /// Five seconds give 300 frames with the key down. The 30 frames after release let the movement
    /// die away before anything is asserted.
    /// </summary>
    private void HoldFor(Key key, float seconds)
    {
        _keys.Hold(key);
        Frames((int)(seconds * 60));
        _keys.Release(key);
        Frames(30);
    }

    private void AssertLayers(int room, int otherWorld)
    {
        Assert.All(_scene.Room, o => Assert.Equal(room, o.Layer));
        Assert.All(_scene.OtherWorld, o => Assert.Equal(otherWorld, o.Layer));
    }

    [Fact]
    public void Walking_through_the_doorway_swaps_the_worlds_and_walking_back_swaps_them_again()
    {
        AssertLayers(PortalScene.RoomLayer, PortalScene.OtherWorldThroughDoorwayLayer);
        var camera = _scene.Camera;
        // In the room, the camera masks the layers used for what lies through the doorway and
        // leaves the directly seen ones unmasked. Crossing moves the objects between these layers.
        Assert.True(camera.IsMaskedLayer(PortalScene.OtherWorldThroughDoorwayLayer) && !camera.IsMaskedLayer(PortalScene.OtherWorldLayer));
        Assert.True(camera.IsMaskedLayer(PortalScene.RoomThroughDoorwayLayer) && !camera.IsMaskedLayer(PortalScene.RoomLayer));

        HoldFor(Key.W, 5f);
        Assert.True(camera.Transform.Position.Z > 2f);
        AssertLayers(PortalScene.RoomThroughDoorwayLayer, PortalScene.OtherWorldLayer);
        Assert.True(_scene.DoorwaySurface.Enabled);

        // Backing out, still facing the other world.
        HoldFor(Key.S, 5f);
        Assert.True(camera.Transform.Position.Z < -2f);
        AssertLayers(PortalScene.RoomLayer, PortalScene.OtherWorldThroughDoorwayLayer);
        Assert.True(_scene.DoorwaySurface.Enabled);
        Assert.False(_scene.OtherWorldPortal.cameraBacking || _scene.RoomPortal.cameraBacking);
    }

    [Theory]
    [InlineData(Key.A, 1f)]    // sideways into the left wall
    [InlineData(Key.D, -1f)]
    public void The_walls_beside_the_doorway_stop_the_camera(Key sideways, float sign)
    {
        HoldFor(sideways, 3f);
        var x = _scene.Camera.Transform.Position.X;
        // A ends at positive x and D at negative x; the sign folds both into one range, at most
        // half a unit short of the wall.
        Assert.InRange(x * sign, PortalRoomSetup.HalfWidth - 0.5f, PortalRoomSetup.HalfWidth);

        // Forwards along the wall: the front wall holds the camera in the room.
        HoldFor(Key.W, 5f);
        Assert.InRange(_scene.Camera.Transform.Position.Z, -0.5f, 0f);
        // The layers are unchanged, so pushing against the wall beside the doorway did not count
        // as a crossing.
        AssertLayers(PortalScene.RoomLayer, PortalScene.OtherWorldThroughDoorwayLayer);
    }

    [Theory]
    [InlineData(Key.E, false, 1f)]   // E turns right
    [InlineData(Key.Q, false, -1f)]
    [InlineData(Key.None, true, 1f)] // dragging to the right looks right
    public void Turning_with_the_keys_or_the_mouse_goes_the_way_the_user_means(Key key, bool drag, float towardsRight)
    {
        // Taken before turning: the dot product with the new forward is then the sine of the turn
        // to the right, and 0.3 asks for at least about 17 degrees.
        var startRight = _scene.Camera.Transform.Right;
        if (drag)
        {
            _keys.MousePosition = new Vector2(600, 360);
            _keys.HoldMouse(0);
            for (var i = 1; i <= 10; i++)
            {
                // Ten moves of 10 pixels, one per frame, with y fixed, so the view must stay
                // level.
                _keys.MousePosition = new Vector2(600 + 10 * i, 360);
                Frames(1);
            }
            _keys.ReleaseMouse(0);
            Frames(1);
        }
        else HoldFor(key, 0.5f);

        var forward = _scene.Camera.Transform.Forward;
        Assert.True(Vector3.Dot(forward, startRight) * towardsRight > 0.3f, $"looking along {forward}");
        Assert.Equal(0f, forward.Y, 4);
    }
}
