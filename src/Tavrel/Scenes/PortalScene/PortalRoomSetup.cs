using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// The plain room: floor, ceiling and four walls in dull greys, the front wall built around
/// the doorway's opening, and a crate standing to one side in front of the doorway. Every
/// piece lies at z &lt; 0, behind the doorway's plane.
/// </summary>
public static class PortalRoomSetup
{
    /// <summary>Half the room's width (x).</summary>
    public const float HalfWidth = 3f;

    /// <summary>The room's depth behind the doorway (z).</summary>
    public const float Depth = 6f;

    /// <summary>The room's height.</summary>
    public const float Height = 3f;

    /// <summary>The centre of the crate that stands in front of the doorway, hiding the lower right of its opening from the camera's start.</summary>
    public static readonly Vector3 CrateCentre = new(-0.75f, 0.45f, -1.6f);

    /// <summary>The crate's edge length.</summary>
    public const float CrateSize = 0.9f;

    /// <summary>The room's wall colour.</summary>
    public static readonly Color WallColor = new(0.62f, 0.6f, 0.57f);

    private const float Wall = 0.15f;

    /// <summary>Builds the room's pieces on <see cref="PortalScene.RoomLayer"/>; returns them.</summary>
    public static List<SceneObject> Build()
    {
        var walls = new Material(ShaderFamily.Diffuse, "Room walls") { Color = WallColor };
        var floor = new Material(ShaderFamily.Diffuse, "Room floor") { Color = new Color(0.45f, 0.43f, 0.41f) };
        var ceiling = new Material(ShaderFamily.Diffuse, "Room ceiling") { Color = new Color(0.7f, 0.69f, 0.67f) };
        var crate = new Material(ShaderFamily.Diffuse, "Crate") { Color = new Color(0.4f, 0.38f, 0.36f) };
        var sideWidth = HalfWidth - PortalScene.DoorWidth / 2;
        var w = HalfWidth * 2;
        return
        [
            Piece("Room floor", new Vector3(0, -Wall / 2, -Depth / 2), new Vector3(w, Wall, Depth), floor),
            Piece("Room ceiling", new Vector3(0, Height + Wall / 2, -Depth / 2), new Vector3(w, Wall, Depth), ceiling),
            Piece("Room back wall", new Vector3(0, Height / 2, -Depth - Wall / 2), new Vector3(w, Height, Wall), walls),
            Piece("Room left wall", new Vector3(HalfWidth + Wall / 2, Height / 2, -Depth / 2), new Vector3(Wall, Height, Depth), walls),
            Piece("Room right wall", new Vector3(-HalfWidth - Wall / 2, Height / 2, -Depth / 2), new Vector3(Wall, Height, Depth), walls),
            Piece("Front wall left of the doorway", new Vector3(HalfWidth - sideWidth / 2, Height / 2, -Wall / 2), new Vector3(sideWidth, Height, Wall), walls),
            Piece("Front wall right of the doorway", new Vector3(-HalfWidth + sideWidth / 2, Height / 2, -Wall / 2), new Vector3(sideWidth, Height, Wall), walls),
            Piece("Front wall over the doorway", new Vector3(0, (Height + PortalScene.DoorHeight) / 2, -Wall / 2), new Vector3(PortalScene.DoorWidth, Height - PortalScene.DoorHeight, Wall), walls),
            Piece("Crate", CrateCentre, new Vector3(CrateSize), crate),
        ];
    }

    private static SceneObject Piece(string name, Vector3 centre, Vector3 size, Material material)
    {
        var obj = new SceneObject(name) { Layer = PortalScene.RoomLayer };
        obj.Transform.Position = centre;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.Box(size);
            r.SharedMaterial = material;
        });
        return obj;
    }
}
