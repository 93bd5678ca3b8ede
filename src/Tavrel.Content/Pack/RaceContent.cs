using Tavrel.Content.Armour;
using Tavrel.Content.Characters;
using Tavrel.Content.Effects;
using Tavrel.Content.Geometry;
using EngineMesh = Engine.Rendering.Mesh;

namespace Tavrel.Content.Pack;

/// <summary>Everything one race contributes: its figure, armour and effects, with their meshes built.</summary>
public sealed class RaceContent
{
    /// <summary>Builds a race's figure, armour and effect meshes.</summary>
    public RaceContent(RaceShape shape)
    {
        Shape = shape;
        Body = new BodyModel(shape);
        Armour = new ArmourModel(Body);
        Effects = new EffectModel(Body);
        var bind = Body.Skeleton.BindPoses();
        // Skin and cloth shade smoothly: their normals are blended twice with their neighbours'.
        BodyMesh = new MeshBuilder().AddRange(Body.Body).Build($"{shape.Key}Body", bind, BodySmoothing);
        InkWidth.Bake(BodyMesh, (p, n) => Body.InkClearance(p, n, InkReach));
        ShortRobeMesh = new MeshBuilder().AddRange(Body.ShortRobe).Build($"{shape.Key}RobeShort", bind, BodySmoothing);
        LongRobeMesh = new MeshBuilder().AddRange(Body.LongRobe).Build($"{shape.Key}RobeLong", bind, BodySmoothing);
        CloakMesh = new MeshBuilder().AddRange(Body.Cloak).Build($"{shape.Key}Cloak", bind, BodySmoothing);
        ArmourMeshes = Armour.Pieces.Select(p => new MeshBuilder(-Armour.AnchorPosition(p)).AddRange(p.Parts).Build($"{p.Name}Mesh")).ToArray();
        EffectMeshes = Effects.Pieces.Select(p => new MeshBuilder(-Body.AnchorPosition(p.Anchor)).AddRange(p.Parts).Build($"{p.Name}Mesh")).ToArray();
    }

    /// <summary>How many times the normals of the body, robes and cloak are blended with their neighbours'.</summary>
    public const int BodySmoothing = 2;

    /// <summary>How far the toon ink pass pushes the skin out (the body material's outline width).</summary>
    public const float InkReach = 0.006f;

    /// <summary>The race.</summary>
    public RaceShape Shape { get; }
    /// <summary>The figure.</summary>
    public BodyModel Body { get; }
    /// <summary>The armour.</summary>
    public ArmourModel Armour { get; }
    /// <summary>The effects.</summary>
    public EffectModel Effects { get; }
    /// <summary>The skinned body.</summary>
    public EngineMesh BodyMesh { get; }
    /// <summary>The skinned short robe.</summary>
    public EngineMesh ShortRobeMesh { get; }
    /// <summary>The skinned long robe.</summary>
    public EngineMesh LongRobeMesh { get; }
    /// <summary>The skinned cloak.</summary>
    public EngineMesh CloakMesh { get; }
    /// <summary>One rigid mesh per armour piece, in anchor space, in the order of <see cref="ArmourModel.Pieces"/>.</summary>
    public IReadOnlyList<EngineMesh> ArmourMeshes { get; }
    /// <summary>One rigid mesh per effect, in anchor space.</summary>
    public IReadOnlyList<EngineMesh> EffectMeshes { get; }
}
