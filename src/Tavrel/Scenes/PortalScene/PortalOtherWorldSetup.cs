using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// The other world: an evening sky dome, a meadow, far hills, round trees, glowing crystals
/// and floating lanterns. Colours fade towards the horizon colour with distance from the
/// doorway, a fog-like tint that gives the world depth. Nothing of it is inside the room's
/// box, so from the room it can only ever be seen through the doorway.
/// </summary>
public static class PortalOtherWorldSetup
{
    /// <summary>The sky at the horizon, and the fog colour.</summary>
    public static readonly Color Horizon = new(1f, 0.74f, 0.56f);

    /// <summary>The sky overhead.</summary>
    public static readonly Color Zenith = new(0.3f, 0.36f, 0.78f);

    /// <summary>The meadow's colour near the doorway.</summary>
    public static readonly Color Meadow = new(0.34f, 0.66f, 0.3f);

    /// <summary>The glow of the crystal that stands straight ahead beyond the doorway.</summary>
    public static readonly Color CrystalGlow = new(0.35f, 0.95f, 1f);

    /// <summary>The crystal straight ahead beyond the doorway, seen through it from the room's back.</summary>
    public static readonly Vector3 GuideCrystal = new(0.3f, 1.3f, 7f);

    /// <summary>Radius of the sky dome and the meadow.</summary>
    public const float Radius = 70f;

    private const float FogDistance = 60f;

    /// <summary>Builds the other world on <see cref="PortalScene.OtherWorldLayer"/>; returns its pieces.</summary>
    public static List<SceneObject> Build()
    {
        var pieces = new List<SceneObject> { SkyDome(), MeadowDisc() };
        AddHills(pieces);
        AddTrees(pieces);
        AddCrystals(pieces);
        AddLanterns(pieces);
        return pieces;
    }

    private static SceneObject SkyDome()
    {
        var sky = new Texture2D(2, 128, "Other sky") { MipMaps = false };
        for (var y = 0; y < sky.Height; y++)
        {
            // v runs from the dome's bottom to its top; the horizon is at the middle.
            var up = Math.Clamp((y + 0.5f) / sky.Height * 2f - 1f, 0f, 1f);
            var c = Mix(Horizon, Zenith, MathF.Pow(up, 0.55f));
            for (var x = 0; x < sky.Width; x++) sky.SetPixel(x, y, c.ToColor32());
        }
        sky.Apply();
        return Piece("Sky dome", Vector3.Zero, MeshShapes.Sphere(Radius, 24, 48),
            new Material(ShaderFamily.Unlit, "Other sky") { MainTexture = sky, DoubleSided = true });
    }

    private static SceneObject MeadowDisc()
        => Piece("Meadow", new Vector3(0, -0.02f, 0), MeshShapes.Disc(Radius, 96),
            new Material(ShaderFamily.Diffuse, "Meadow") { Color = Meadow });

    private static void AddHills(List<SceneObject> pieces)
    {
        var hills = new (Vector3 Centre, Vector3 Size, Color Color)[]
        {
            (new(-28, 0, 44), new(22, 7, 14), new(0.3f, 0.5f, 0.42f)),
            (new(10, 0, 52), new(30, 10, 16), new(0.36f, 0.46f, 0.5f)),
            (new(40, 0, 30), new(18, 6, 18), new(0.32f, 0.52f, 0.4f)),
            (new(-45, 0, -5), new(16, 8, 24), new(0.34f, 0.5f, 0.46f)),
            (new(30, 0, -35), new(26, 9, 16), new(0.36f, 0.48f, 0.5f)),
            (new(-20, 0, -48), new(28, 8, 14), new(0.3f, 0.5f, 0.44f)),
        };
        foreach (var (centre, size, color) in hills)
        {
            var hill = Piece("Hill", centre, MeshShapes.Sphere(1f, 16, 32), Lit(color, centre));
            hill.Transform.LocalScale = size;
            pieces.Add(hill);
        }
    }

    private static void AddTrees(List<SceneObject> pieces)
    {
        var spots = new (float X, float Z, float Scale)[]
        {
            (-3.2f, 5.5f, 1.1f), (3.8f, 8f, 1.3f), (-6f, 11f, 1.5f), (7f, 14f, 1.2f), (-2f, 17f, 1.4f),
            (11f, 6f, 1f), (-10f, 4f, 1.2f), (5f, 23f, 1.6f), (-14f, 20f, 1.5f), (16f, 18f, 1.3f),
            (8f, -3f, 1.2f), (-8f, -6f, 1.4f), (10f, -14f, 1.5f), (-5f, -15f, 1.2f), (2f, -20f, 1.6f),
            (-13f, -2f, 1.1f), (15f, 2f, 1.4f),
        };
        var i = 0;
        foreach (var (x, z, scale) in spots)
        {
            var foot = new Vector3(x, 0, z);
            var leaves = (i++ % 3) switch
            {
                0 => new Color(0.22f, 0.58f, 0.3f),
                1 => new Color(0.5f, 0.7f, 0.26f),
                _ => new Color(0.95f, 0.5f, 0.55f), // a blossom tree now and then
            };
            pieces.Add(Piece("Tree trunk", foot + new Vector3(0, 0.8f * scale, 0), MeshShapes.Box(new Vector3(0.22f, 1.6f, 0.22f) * scale),
                Lit(new Color(0.42f, 0.28f, 0.18f), foot)));
            pieces.Add(Piece("Tree crown", foot + new Vector3(0, 2.0f * scale, 0), MeshShapes.Sphere(0.85f * scale, 14, 20), Lit(leaves, foot)));
            pieces.Add(Piece("Tree top", foot + new Vector3(0.15f, 2.75f * scale, 0.1f), MeshShapes.Sphere(0.55f * scale, 12, 18), Lit(leaves, foot)));
        }
    }

    private static void AddCrystals(List<SceneObject> pieces)
    {
        var crystals = new (Vector3 Foot, float Height, Color Glow)[]
        {
            (GuideCrystal with { Y = 0 }, 2.6f, CrystalGlow),
            (new(-2.4f, 0, 9.5f), 1.6f, new Color(0.9f, 0.4f, 1f)),
            (new(4.2f, 0, 12f), 2f, new Color(1f, 0.85f, 0.35f)),
            (new(-7f, 0, -9f), 2.2f, CrystalGlow),
            (new(9f, 0, -8f), 1.8f, new Color(0.9f, 0.4f, 1f)),
        };
        foreach (var (foot, height, glow) in crystals)
        {
            var crystal = Piece("Crystal", foot + new Vector3(0, height / 2, 0), MeshShapes.Box(new Vector3(0.45f, height, 0.45f)),
                new Material(ShaderFamily.Standard, "Crystal") { Color = glow, Emission = 0.9f });
            crystal.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, foot.X)
                                         * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f);
            pieces.Add(crystal);
        }
    }

    private static void AddLanterns(List<SceneObject> pieces)
    {
        var glow = new Material(ShaderFamily.Unlit, "Lantern") { Color = new Color(1f, 0.9f, 0.55f), Emission = 0.4f };
        var spots = new Vector3[] { new(-1.2f, 2.6f, 4f), new(1.6f, 3.2f, 6f), new(-4f, 3.8f, 8f), new(2.8f, 2.2f, 3f), new(-4.5f, 2.8f, -4f), new(5f, 3.4f, -2f) };
        foreach (var p in spots) pieces.Add(Piece("Lantern", p, MeshShapes.Sphere(0.14f, 10, 16), glow));
    }

    // A lit surface whose colour fades towards the horizon with its distance from the doorway.
    private static Material Lit(Color color, Vector3 at)
        => new(ShaderFamily.Diffuse, "Other world") { Color = Mix(color, Horizon, MathF.Min(0.75f, at.Length() / FogDistance)) };

    private static Color Mix(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    private static SceneObject Piece(string name, Vector3 position, Engine.Rendering.Mesh mesh, Material material)
    {
        var obj = new SceneObject(name) { Layer = PortalScene.OtherWorldLayer };
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
        return obj;
    }
}
