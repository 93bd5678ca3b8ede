/*
 * Builds a humanoid bone hierarchy under a caller's root for tests and returns the transforms by
 * bone name. Nested calls create parents first, since an inner call returns the transform that the
 * outer one attaches to.
 */
using System.Numerics;
using Engine.Scene;
using B = Tavrel.Content.Animation.HumanoidBones;

namespace Tavrel.Fixtures;

/// <summary>The shared humanoid skeleton with plain human proportions (hips 1 m up), at rest.</summary>
internal static class TestSkeleton
{
    public static Dictionary<string, Transform> Build(Transform root)
    {
        var bones = new Dictionary<string, Transform>();
        // Sets the offset after the parent, so the bone ends at that local position whatever
        // attaching did to it.
        Transform Add(string name, Transform parent, Vector3 at)
        {
            var bone = new SceneObject(name).Transform;
            bone.SetParent(parent);
            bone.LocalPosition = at;
            bones[name] = bone;
            return bone;
        }
        var hips = Add(B.Hips, root, new Vector3(0, 1f, 0));
        var chest = Add(B.Chest, Add(B.Spine, hips, new Vector3(0, 0.12f, 0)), new Vector3(0, 0.2f, 0));
        Add(B.Head, Add(B.Neck, chest, new Vector3(0, 0.24f, 0)), new Vector3(0, 0.1f, 0));
        // The factor x mirrors the limbs: left is +x, right is -x. Offsets add up along a chain,
        // so a foot sits at 1 - 0.05 - 0.45 - 0.45 = 0.05 above the root.
        foreach (var (side, x) in new[] { (B.Left, 1f), (B.Right, -1f) })
        {
            var arm = Add(B.UpperArm(side), Add(B.Shoulder(side), chest, new Vector3(0.05f * x, 0.18f, 0)), new Vector3(0.14f * x, 0, 0));
            Add(B.Hand(side), Add(B.Forearm(side), arm, new Vector3(0, -0.3f, 0)), new Vector3(0, -0.26f, 0));
            Add(B.Foot(side), Add(B.Shin(side), Add(B.Thigh(side), hips, new Vector3(0.1f * x, -0.05f, 0)), new Vector3(0, -0.45f, 0)), new Vector3(0, -0.45f, 0));
        }
        return bones;
    }
}
