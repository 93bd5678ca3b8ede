using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.AR.Portal;

namespace Tavrel;

/// <summary>
/// The doorway: a stone frame, and inside it the portal object. The frame is built in two
/// halves, one either side of the doorway's plane, and each half belongs to the world on
/// its side: whatever lies beyond the plane is drawn only through the opening, so a frame
/// that belonged to neither would show its far half cut away by the world beyond. The portal object is turned so that its local +Y, the normal of the
/// doorway's plane, points into the room (its front), and its local +Z points up. It carries
/// the mask surface that fills the opening, a trigger around the opening that notices the
/// device camera, and the two portal controllers.
/// </summary>
public static class PortalDoorwaySetup
{
    /// <summary>How far the trigger reaches to either side of the doorway's plane.</summary>
    public const float TriggerDepth = 1.4f;

    /// <summary>Width of the frame's jambs and height of its lintel.</summary>
    public const float FrameThickness = 0.25f;

    /// <summary>How far each half of the frame reaches from the doorway's plane.</summary>
    public const float FrameDepth = 0.2f;

    /// <summary>The frame's stone colour.</summary>
    public static readonly Color StoneColor = new(0.74f, 0.68f, 0.6f);

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Parts(PortalController OtherWorldPortal, PortalController RoomPortal, MeshRenderer Surface);

    /// <summary>Builds the frame and the portal object over the room's and the other world's pieces.</summary>
    public static Parts Build(List<SceneObject> room, List<SceneObject> otherWorld)
    {
        room.AddRange(BuildFrameHalf(-1, PortalScene.RoomLayer));
        otherWorld.AddRange(BuildFrameHalf(+1, PortalScene.OtherWorldLayer));
        var portal = new SceneObject("Portal");
        portal.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var surface = portal.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = OpeningSurface(PortalScene.DoorWidth, PortalScene.DoorHeight);
            r.SharedMaterial = new Material(ShaderFamily.Unlit, "Doorway mask") { IsMask = true };
        });
        portal.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(PortalScene.DoorWidth, 2 * TriggerDepth, PortalScene.DoorHeight);
            b.Center = new Vector3(0, 0, PortalScene.DoorHeight / 2);
        });
        // Beyond the doorway the other world comes round the camera; the room goes behind the doorway.
        var otherWorldPortal = AddController(portal, otherWorld,
            whenOutside: PortalScene.OtherWorldThroughDoorwayLayer, whenInside: PortalScene.OtherWorldLayer);
        var roomPortal = AddController(portal, room,
            whenOutside: PortalScene.RoomLayer, whenInside: PortalScene.RoomThroughDoorwayLayer);
        return new Parts(otherWorldPortal, roomPortal, surface);
    }

    private static PortalController AddController(SceneObject portal, IReadOnlyList<SceneObject> pieces, int whenOutside, int whenInside)
        => portal.AddComponent<PortalController>(p =>
        {
            p.cameraForwardActivationPointOffset = 0.01f;
            p.secondsToReactivePortal = 0.1f;
            p.insidePortalObjects.AddRange(pieces);
            p.layerWhenOutside = Physics.LayerMask(whenOutside);
            p.layerWhenInside = Physics.LayerMask(whenInside);
        });

    // The half of the frame on one side of the plane (side −1: the room's, +1: the other world's).
    private static SceneObject[] BuildFrameHalf(int side, int layer)
    {
        var stone = new Material(ShaderFamily.Standard, "Door frame") { Color = StoneColor };
        var half = PortalScene.DoorWidth / 2 + FrameThickness / 2;
        var z = side * FrameDepth / 2;
        var jamb = new Vector3(FrameThickness, PortalScene.DoorHeight, FrameDepth);
        var where = side < 0 ? "room side" : "far side";
        return
        [
            FramePiece($"Left jamb, {where}", new Vector3(half, PortalScene.DoorHeight / 2, z), jamb, stone, layer),
            FramePiece($"Right jamb, {where}", new Vector3(-half, PortalScene.DoorHeight / 2, z), jamb, stone, layer),
            FramePiece($"Lintel, {where}", new Vector3(0, PortalScene.DoorHeight + FrameThickness / 2, z),
                new Vector3(PortalScene.DoorWidth + 2 * FrameThickness, FrameThickness, FrameDepth), stone, layer),
        ];
    }

    private static SceneObject FramePiece(string name, Vector3 centre, Vector3 size, Material material, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = centre;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.Box(size);
            r.SharedMaterial = material;
        });
        return obj;
    }

    // The opening in the portal's own plane (local XZ, facing +Y): the sill on the origin,
    // the top at local z = height, which the portal's turn makes world up.
    private static Engine.Rendering.Mesh OpeningSurface(float width, float height)
    {
        var h = width / 2;
        return new Engine.Rendering.Mesh
        {
            Name = "Doorway opening",
            Vertices = [new(-h, 0, 0), new(h, 0, 0), new(h, 0, height), new(-h, 0, height)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
    }
}
