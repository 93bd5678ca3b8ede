using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.VisualTests.Scenes;

/// <summary>
/// A stand-in character for the demo stages: a capsule body skinned to three bones (bent a
/// little, to show the skinning at work) with a rigid head sphere carried by the top bone.
/// </summary>
public static class DemoFigure
{
    /// <summary>Height of the body capsule.</summary>
    public const float BodyHeight = 1.5f;

    /// <summary>Radius of the body capsule.</summary>
    public const float BodyRadius = 0.32f;

    /// <summary>Height of the head's centre above the figure's root.</summary>
    public const float HeadHeight = 1.74f;

    /// <summary>Radius of the head sphere.</summary>
    public const float HeadRadius = 0.27f;

    /// <summary>How far the middle and top bones lean, in degrees, about the figure's forward axis.</summary>
    public const float BendDegrees = 8f;

    private const int Bones = 3;

    /// <summary>Builds a figure standing at a point, facing −Z (the demo cameras look along +Z).</summary>
    public static SceneObject Build(string name, Vector3 position, Material body, Material head)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var bones = new Transform[Bones];
        var parent = root.Transform;
        for (var i = 0; i < Bones; i++)
        {
            var bone = new SceneObject($"Bone{i}");
            bone.Transform.SetParent(parent);
            bone.Transform.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0, BodyHeight / Bones, 0);
            if (i > 0) bone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, BendDegrees * MathF.PI / 180f);
            bones[i] = bone.Transform;
            parent = bone.Transform;
        }

        var skin = new SceneObject("Body");
        skin.Transform.SetParent(root.Transform);
        skin.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Mesh = SharedMeshes.Body;
            r.Bones = bones;
            r.RootBone = bones[0];
            r.SharedMaterial = body;
        });

        var headObject = new SceneObject("Head");
        headObject.Transform.SetParent(bones[Bones - 1]);
        headObject.Transform.LocalPosition = new Vector3(0, HeadHeight - 2 * BodyHeight / Bones, 0);
        headObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = SharedMeshes.Head;
            r.SharedMaterial = head;
        });
        return root;
    }

    /// <summary>The world position of the head's centre of a built figure.</summary>
    public static Vector3 HeadCentre(SceneObject figure)
        => figure.Transform.Find("Bone0/Bone1/Bone2/Head")!.Position;

    /// <summary>The world position of the body's middle bone of a built figure.</summary>
    public static Vector3 BodyCentre(SceneObject figure)
        => figure.Transform.Find("Bone0/Bone1")!.Position + new Vector3(0, 0.1f, 0);

    private static class SharedMeshes
    {
        public static readonly Engine.Rendering.Mesh Body = MeshShapes.SkinnedCapsule(BodyRadius, BodyHeight, Bones);
        public static readonly Engine.Rendering.Mesh Head = MeshShapes.Sphere(HeadRadius);
    }
}
