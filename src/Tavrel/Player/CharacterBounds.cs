using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// The box a character fills in the world as it stands now, for framing it: every shown mesh
/// under it, skinned ones in their current pose (each vertex carried by its strongest bone),
/// or its skeleton when it shows no mesh. The head box is the part that moves with the head.
/// </summary>
public static class CharacterBounds
{
    // Around bones alone (a character without meshes): roughly a body's thickness.
    private const float BonePadding = 0.14f;

    /// <summary>The box around everything shown of <paramref name="character"/>, or null when it has nothing at all.</summary>
    public static (Vector3 Min, Vector3 Max)? Whole(SceneObject character) => Collect(character, null);

    /// <summary>The box around what moves with <paramref name="head"/> (the head bone and below it), or null.</summary>
    public static (Vector3 Min, Vector3 Max)? Head(SceneObject character, Transform head) => Collect(character, head);

    private static (Vector3 Min, Vector3 Max)? Collect(SceneObject character, Transform? under)
    {
        var box = new Box();
        foreach (var skinned in character.GetComponentsInChildren<SkinnedMeshRenderer>())
            if (skinned.IsActiveAndEnabled && skinned.Mesh is { } mesh) AddSkinned(ref box, skinned, mesh, under);
        foreach (var rigid in character.GetComponentsInChildren<MeshRenderer>())
            if (rigid.IsActiveAndEnabled && rigid.Mesh is { Vertices.Length: > 0 } mesh && (under == null || IsBelow(rigid.Transform, under)))
                AddRigid(ref box, rigid.Transform, mesh);
        if (box.Empty) AddBones(ref box, under ?? character.Transform);
        return box.Empty ? null : (box.Min, box.Max);
    }

    private static void AddSkinned(ref Box box, SkinnedMeshRenderer renderer, Engine.Rendering.Mesh mesh, Transform? under)
    {
        var bones = renderer.Bones;
        var poses = mesh.BindPoses;
        var count = Math.Min(bones.Length, poses.Length);
        if (!mesh.IsSkinned || count == 0)
        {
            AddRigid(ref box, renderer.Transform, mesh);
            return;
        }
        var matrices = new Matrix4x4?[count];
        for (var b = 0; b < count; b++)
            if (bones[b] is { IsDestroyed: false } bone && (under == null || IsBelow(bone, under)))
                matrices[b] = poses[b] * bone.LocalToWorld;
        var vertices = mesh.Vertices;
        var weights = mesh.BoneWeights;
        for (var i = 0; i < vertices.Length; i++)
        {
            var b = Strongest(weights[i]);
            if (b < count && matrices[b] is { } m) box.Add(Vector3.Transform(vertices[i], m));
        }
    }

    private static void AddRigid(ref Box box, Transform transform, Engine.Rendering.Mesh mesh)
    {
        var (min, max) = mesh.Bounds();
        var m = transform.LocalToWorld;
        for (var c = 0; c < 8; c++)
            box.Add(Vector3.Transform(new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z), m));
    }

    private static void AddBones(ref Box box, Transform top)
    {
        var pad = new Vector3(BonePadding);
        foreach (var t in top.SceneObject.GetComponentsInChildren<Transform>())
        {
            box.Add(t.Position - pad);
            box.Add(t.Position + pad);
        }
    }

    private static int Strongest(BoneWeight4 w)
    {
        var (index, weight) = (w.i0, w.w0);
        if (w.w1 > weight) (index, weight) = (w.i1, w.w1);
        if (w.w2 > weight) (index, weight) = (w.i2, w.w2);
        if (w.w3 > weight) index = w.i3;
        return index;
    }

    private static bool IsBelow(Transform t, Transform top)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == top) return true;
        return false;
    }

    private struct Box
    {
        public Vector3 Min;
        public Vector3 Max;
        public bool Empty => !_any;
        private bool _any;

        public void Add(Vector3 p)
        {
            Min = _any ? Vector3.Min(Min, p) : p;
            Max = _any ? Vector3.Max(Max, p) : p;
            _any = true;
        }
    }
}
