using System.Numerics;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// Where an orbiting camera stands: the point it circles and looks at (the pivot), the
/// direction it looks in as a yaw about the vertical (0 looks along +Z, growing towards +X)
/// and a pitch (positive looks down), both in radians, and its distance from the pivot.
/// The camera never rolls.
/// </summary>
public readonly record struct OrbitPose(Vector3 Pivot, float Yaw, float Pitch, float Distance)
{
    /// <summary>The direction the camera looks in.</summary>
    public Vector3 Forward => Direction(Yaw, Pitch);

    /// <summary>Where the camera stands.</summary>
    public Vector3 Position => Pivot - Forward * Distance;

    /// <summary>The camera's rotation: looking along <see cref="Forward"/> with the world's up at the top.</summary>
    public Quaternion Rotation => EulerMath.LookRotation(Forward, Vector3.UnitY);

    /// <summary>The unit direction of a yaw and a pitch.</summary>
    public static Vector3 Direction(float yaw, float pitch) =>
        new(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));

    /// <summary>
    /// The pose of a camera already standing somewhere, so that taking it over moves nothing:
    /// the pivot is the point of its line of sight nearest to <paramref name="focus"/>, never
    /// nearer than <paramref name="minDistance"/>.
    /// </summary>
    public static OrbitPose FromView(Vector3 position, Vector3 forward, Vector3 focus, float minDistance)
    {
        var f = Vector3.Normalize(forward);
        var yaw = MathF.Atan2(f.X, f.Z);
        var pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        var distance = MathF.Max(Vector3.Dot(focus - position, f), minDistance);
        return new OrbitPose(position + f * distance, yaw, pitch, distance);
    }

    /// <summary>A pose between two, <paramref name="t"/> from 0 (at <paramref name="a"/>) to 1, turning the short way round.</summary>
    public static OrbitPose Lerp(OrbitPose a, OrbitPose b, float t)
    {
        var turn = MathF.IEEERemainder(b.Yaw - a.Yaw, 2f * MathF.PI);
        // Distances blend by ratio, so a long zoom runs at an even pace.
        var distance = a.Distance * MathF.Pow(b.Distance / a.Distance, t);
        return new OrbitPose(Vector3.Lerp(a.Pivot, b.Pivot, t), a.Yaw + turn * t, a.Pitch + (b.Pitch - a.Pitch) * t, distance);
    }
}
