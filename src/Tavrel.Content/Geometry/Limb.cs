using System.Numerics;

namespace Tavrel.Content.Geometry;

/// <summary>
/// A straight tube from Start (v = 0) to End (v = 1) with fixed side and front axes and
/// a cross-section that changes along it. Body limbs are limbs; armour that fits a limb
/// is the same limb over a stretch of v, grown outwards.
/// </summary>
public sealed record Limb(Vector3 Start, Vector3 End, Vector3 Side, Vector3 Front, Func<float, CrossSection> Section)
{
    /// <summary>The point on the axis at v.</summary>
    public Vector3 Center(float v) => Vector3.Lerp(Start, End, v);

    /// <summary>The surface point at (u, v).</summary>
    public Vector3 At(float u, float v) => Center(v) + Section(v).Offset(u, Side, Front);

    /// <summary>The axis direction, start to end.</summary>
    public Vector3 Axis => Vector3.Normalize(End - Start);

    /// <summary>
    /// The surface over v0..v1, every radius grown by <paramref name="grow"/> metres and
    /// scaled by <paramref name="scale"/>; an optional shaper bends the grown radius by (u, t).
    /// </summary>
    public Func<float, float, Vector3> Stretch(float v0, float v1, float grow = 0, float scale = 1, Func<float, float, float>? shaper = null)
        => (u, v) =>
        {
            var t = v0 + (v1 - v0) * v;
            var s = Section(t);
            var k = shaper?.Invoke(u, v) ?? 1f;
            var grown = new CrossSection((s.Side * scale + grow) * k, (s.Front * scale + grow) * k, (s.Back * scale + grow) * k, s.Exponent);
            return Center(t) + grown.Offset(u, Side, Front);
        };
}
