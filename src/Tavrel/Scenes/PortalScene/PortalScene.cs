using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.AR.Portal;

namespace Tavrel;

/// <summary>
/// The portal scene: a plain room with a doorway in its front wall, and another world beyond
/// the doorway. The device camera starts in the room facing the doorway; through the doorway
/// it sees the other world, drawn only inside the doorway's mask surface. Once it steps
/// through, the other world is drawn all around it and the room only through the doorway;
/// stepping back swaps them again. Two portal controllers on the doorway do the swapping:
/// one moves the other world between its through-the-doorway layer and its all-around layer,
/// the other moves the room the opposite way.
/// World axes: the doorway's sill is centred on the origin in the plane z = 0; the room lies
/// at z &lt; 0, the other world's near ground at z &gt; 0.
/// </summary>
public static class PortalScene
{
    /// <summary>The other world while the camera is in the room: seen only through the doorway.</summary>
    public const int OtherWorldThroughDoorwayLayer = 8;

    /// <summary>The room while the camera is in it: drawn normally.</summary>
    public const int RoomLayer = 9;

    /// <summary>The room while the camera is in the other world: seen only through the doorway.</summary>
    public const int RoomThroughDoorwayLayer = 10;

    /// <summary>The other world while the camera is in it: drawn normally, all around.</summary>
    public const int OtherWorldLayer = 11;

    /// <summary>Width of the doorway's opening.</summary>
    public const float DoorWidth = 1.4f;

    /// <summary>Height of the doorway's opening.</summary>
    public const float DoorHeight = 2.3f;

    /// <summary>The device camera's eye height.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>Where the device camera starts: at the back of the room, facing the doorway.</summary>
    public static readonly Vector3 CameraStart = new(0, EyeHeight, -4.6f);

    /// <summary>What <see cref="Build"/> made, for the program and its tests.</summary>
    public sealed record Parts(
        Camera Camera,
        DeviceCameraWalker Walker,
        PortalController OtherWorldPortal,
        PortalController RoomPortal,
        MeshRenderer DoorwaySurface,
        IReadOnlyList<SceneObject> Room,
        IReadOnlyList<SceneObject> OtherWorld);

    /// <summary>Creates the scene's objects in the world being built; call it inside a scene load.</summary>
    public static Parts Build()
    {
        var (camera, walker) = AddDeviceCamera();
        PortalLighting.AddSun();
        var room = PortalRoomSetup.Build();
        var otherWorld = PortalOtherWorldSetup.Build();
        var doorway = PortalDoorwaySetup.Build(room, otherWorld);
        camera.MaskedLayers = (1 << OtherWorldThroughDoorwayLayer) | (1 << RoomThroughDoorwayLayer);
        camera.MaskedBackground = PortalOtherWorldSetup.Horizon;
        return new Parts(camera, walker, doorway.OtherWorldPortal, doorway.RoomPortal, doorway.Surface, room, otherWorld);
    }

    // The device camera: a first-person camera with a small collider, so that the doorway's
    // trigger notices it.
    private static (Camera, DeviceCameraWalker) AddDeviceCamera()
    {
        var obj = new SceneObject("Main Camera");
        obj.Transform.Position = CameraStart;
        var camera = obj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.05f;
            c.FarClip = 200f;
            c.ClearColor = PortalOtherWorldSetup.Horizon;
            c.SkyColor = PortalOtherWorldSetup.Zenith;
        });
        obj.AddComponent<Engine.Physics.SphereCollider>(s => s.Radius = 0.15f);
        var walker = obj.AddComponent<DeviceCameraWalker>(w =>
        {
            w.room = new DeviceCameraWalker.Box(new Vector3(-PortalRoomSetup.HalfWidth + 0.3f, 0, -PortalRoomSetup.Depth + 0.3f), new Vector3(PortalRoomSetup.HalfWidth - 0.3f, 3, -0.3f));
            w.doorwayHalfWidth = DoorWidth / 2 - 0.2f;
            w.otherWorldRadius = 30f;
        });
        return (camera, walker);
    }
}
