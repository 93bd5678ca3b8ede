using System.Numerics;

namespace Tavrel.Content.Geometry;

/// <summary>
/// A rounded cross-section: half-width to the sides, depth to the front and to the back,
/// and a superellipse exponent (2 is an ellipse, larger is boxier).
/// </summary>
public readonly record struct CrossSection(float Side, float Front, float Back, float Exponent = 2f)
{
    /// <summary>
    /// The offset of the outline at angle θ = 2πu in a frame (side axis, forward axis):
    /// u = 0 is the back, 0.25 the side axis, 0.5 the front.
    /// </summary>
    public Vector3 Offset(float u, Vector3 side, Vector3 forward)
    {
        var theta = u * MathF.Tau;
        var s = MathF.Sin(theta);
        var f = -MathF.Cos(theta);
        var e = 2f / Exponent;
        var x = Side * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), e);
        var z = (f > 0 ? Front : Back) * MathF.Sign(f) * MathF.Pow(MathF.Abs(f), e);
        return side * x + forward * z;
    }

    /// <summary>Every radius multiplied.</summary>
    public CrossSection Scale(float k) => new(Side * k, Front * k, Back * k, Exponent);
}
