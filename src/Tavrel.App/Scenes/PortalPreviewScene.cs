using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.App.Scenes;

/// <summary>
/// A doorway that shows another world: the far world lives on <see cref="OtherWorldLayer"/>,
/// which the camera draws only inside the doorway's mask surface. A pillar stands in front
/// of the door and must hide the far world where it covers the door; one of the far
/// world's spheres reaches past the door frame on screen and must be cut at the frame.
/// A stand-in until the walk-through portal is built on top of it.
/// </summary>
public sealed class PortalPreviewScene : IAppScene
{
    /// <summary>The layer of the world behind the door.</summary>
    public const int OtherWorldLayer = 8;

    /// <summary>Width of the door opening.</summary>
    public const float DoorWidth = 1.7f;

    /// <summary>Height of the door opening.</summary>
    public const float DoorHeight = 2.5f;

    /// <summary>The far world's colour behind everything else.</summary>
    public static readonly Color OtherSky = new(0.98f, 0.62f, 0.42f);

    /// <summary>The big far-world sphere's colour.</summary>
    public static readonly Color BeaconColor = new(0.2f, 0.85f, 0.55f);

    /// <summary>The pillar's colour.</summary>
    public static readonly Color PillarColor = new(0.3f, 0.3f, 0.36f);

    /// <summary>The centre of the big far-world sphere, wider than the door.</summary>
    public static readonly Vector3 BeaconCentre = new(0, 1.2f, 5.5f);

    /// <summary>Radius of the big far-world sphere.</summary>
    public const float BeaconRadius = 2.8f;

    /// <summary>The pillar in front of the door's right-hand jamb (seen from the camera).</summary>
    public static readonly Vector3 PillarCentre = new(-0.55f, 1.0f, -1.2f);

    /// <inheritdoc />
    public string Name => "portal";

    /// <inheritdoc />
    public void Build(World world)
    {
        world.LoadScene(_ =>
        {
            var camera = Stage.AddCamera(new Vector3(0, 1.5f, -6.5f), new Vector3(0, 1.25f, 0), 42f);
            camera.MaskedLayers = 1 << OtherWorldLayer;
            camera.MaskedBackground = OtherSky;
            Stage.AddLight();
            Stage.AddGround(Vector3.Zero, 7f, PillarCentre with { Y = 0 });
            BuildDoor();
            BuildPillar();
            BuildOtherWorld();
        });
    }

    private static void BuildDoor()
    {
        var mask = new SceneObject("Door mask");
        mask.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        mask.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.Quad(DoorWidth, DoorHeight);
            r.SharedMaterial = new Material(ShaderFamily.Unlit, "Door mask") { IsMask = true };
        });
        var stone = new Material(ShaderFamily.Standard, "Door frame") { Color = new Color(0.72f, 0.66f, 0.58f) };
        AddBox("Left jamb", new Vector3(DoorWidth / 2 + 0.2f, 1.25f, 0), new Vector3(0.4f, 2.5f, 0.4f), stone);
        AddBox("Right jamb", new Vector3(-DoorWidth / 2 - 0.2f, 1.25f, 0), new Vector3(0.4f, 2.5f, 0.4f), stone);
        AddBox("Lintel", new Vector3(0, DoorHeight + 0.2f, 0), new Vector3(DoorWidth + 0.8f, 0.4f, 0.4f), stone);
    }

    private static void BuildPillar()
    {
        var material = new Material(ShaderFamily.Diffuse, "Pillar") { Color = PillarColor };
        AddBox("Pillar", PillarCentre, new Vector3(0.3f, 2.0f, 0.3f), material);
    }

    private static void BuildOtherWorld()
    {
        var ground = new SceneObject("Far ground") { Layer = OtherWorldLayer };
        ground.Transform.Position = new Vector3(0, -0.01f, 6f);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.Disc(9f);
            r.SharedMaterial = new Material(ShaderFamily.Diffuse, "Far ground") { Color = new Color(0.35f, 0.55f, 0.3f) };
        });
        var beacon = new SceneObject("Beacon") { Layer = OtherWorldLayer };
        beacon.Transform.Position = BeaconCentre;
        beacon.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.Sphere(BeaconRadius, 32, 48);
            r.SharedMaterial = new Material(ShaderFamily.Standard, "Beacon") { Color = BeaconColor };
        });
    }

    private static void AddBox(string name, Vector3 centre, Vector3 size, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = centre;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.Box(size);
            r.SharedMaterial = material;
        });
    }
}
