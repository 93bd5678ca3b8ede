using System.Numerics;

namespace Tavrel;

/// <summary>
/// The orbit camera's arithmetic: how far back a camera must stand to see a box whole, the
/// poses that frame a whole character and its face, and a zoom step that keeps the point
/// under the pointer where it is on screen.
/// </summary>
public static class CameraFraming
{
    /// <summary>Room around a whole character, as a share of its size (the panels cover the screen's edges).</summary>
    public const float BodyMargin = 1.5f;

    /// <summary>Room around the head in a face close-up: head and shoulders.</summary>
    public const float FaceMargin = 2.3f;

    /// <summary>Downward look of a face close-up, in radians.</summary>
    public const float FacePitch = 0.06f;

    /// <summary>
    /// The distance from the centre of an axis-aligned box with half-sizes <paramref name="half"/>
    /// at which a camera looking along <paramref name="forward"/> (level or nearly) with a vertical
    /// field of view of <paramref name="fieldOfViewDegrees"/> on a screen of <paramref name="aspect"/>
    /// (width / height) sees all of it, with <paramref name="margin"/> times its size in view.
    /// </summary>
    public static float FitDistance(Vector3 half, Vector3 forward, float fieldOfViewDegrees, float aspect, float margin)
    {
        var flat = Vector2.Normalize(new Vector2(forward.X, forward.Z) + new Vector2(0, 1e-6f));
        // The box's half-width across the view and half-depth along it, for this heading.
        var across = MathF.Abs(half.X * flat.Y) + MathF.Abs(half.Z * flat.X);
        var depth = MathF.Abs(half.X * flat.X) + MathF.Abs(half.Z * flat.Y);
        var tanV = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var tanH = tanV * MathF.Max(aspect, 1e-3f);
        var fit = MathF.Max(half.Y * margin / tanV, across * margin / tanH);
        // The box's near face must fit, not only its middle.
        return fit + depth;
    }

    /// <summary>The pose that frames a box whole, looking at its centre along <paramref name="forward"/>.</summary>
    public static OrbitPose Frame(Vector3 min, Vector3 max, Vector3 forward, float fieldOfViewDegrees, float aspect, float margin)
    {
        var f = Vector3.Normalize(forward);
        var centre = (min + max) * 0.5f;
        var distance = FitDistance((max - min) * 0.5f, f, fieldOfViewDegrees, aspect, margin);
        return new OrbitPose(centre, MathF.Atan2(f.X, f.Z), MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)), distance);
    }

    /// <summary>
    /// A face close-up: the head box framed from in front of the face (<paramref name="faceDirection"/>
    /// is where the face looks), a little from above.
    /// </summary>
    public static OrbitPose Face(Vector3 headMin, Vector3 headMax, Vector3 faceDirection, float fieldOfViewDegrees, float aspect)
    {
        var flat = new Vector3(faceDirection.X, 0, faceDirection.Z);
        if (flat.LengthSquared() < 1e-8f) flat = Vector3.UnitZ;
        var level = -Vector3.Normalize(flat);
        var look = OrbitPose.Direction(MathF.Atan2(level.X, level.Z), FacePitch);
        return Frame(headMin, headMax, look, fieldOfViewDegrees, aspect, FaceMargin);
    }

    /// <summary>
    /// One zoom step of <paramref name="factor"/> (below 1 comes closer) towards the point under
    /// the pointer, whose ray from the camera runs along <paramref name="pointerDirection"/>:
    /// the point of that ray at the pivot's depth stays where it is on screen, unless the
    /// distance limits stop the step.
    /// </summary>
    public static OrbitPose ZoomTowards(OrbitPose pose, Vector3 pointerDirection, float factor, float minDistance, float maxDistance)
    {
        // A pose already beyond a limit (taken over from elsewhere) may only come back towards it.
        var distance = Math.Clamp(pose.Distance * factor, MathF.Min(minDistance, pose.Distance), MathF.Max(maxDistance, pose.Distance));
        var along = Vector3.Dot(Vector3.Normalize(pointerDirection), pose.Forward);
        if (along < 0.05f) return pose with { Distance = distance };
        var under = pose.Position + Vector3.Normalize(pointerDirection) * (pose.Distance / along);
        var pivot = pose.Pivot + (under - pose.Pivot) * (1f - distance / pose.Distance);
        return pose with { Pivot = pivot, Distance = distance };
    }
}
