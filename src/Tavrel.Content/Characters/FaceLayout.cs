namespace Tavrel.Content.Characters;

/// <summary>
/// Where the face's features sit in the head chart's (u, v): the same for every race, so
/// painted eyebrows, beards, scars and face paint fit all heads. u = 0.5 is the middle
/// of the face, v = 0 the neck ring and v = 1 the crown.
/// </summary>
public static class FaceLayout
{
    /// <summary>Horizontal distance of each eye from the face's middle, in chart u.</summary>
    public const float EyeDu = 0.11f;
    /// <summary>Eye height.</summary>
    public const float EyeV = 0.41f;
    /// <summary>Brow height.</summary>
    public const float BrowV = 0.475f;
    /// <summary>Nose tip height.</summary>
    public const float NoseV = 0.305f;
    /// <summary>Mouth height.</summary>
    public const float MouthV = 0.19f;
    /// <summary>Chin height.</summary>
    public const float ChinV = 0.11f;
    /// <summary>Hairline height at the forehead.</summary>
    public const float HairlineV = 0.62f;
    /// <summary>The left ear's u (the right ear is at 1 − u).</summary>
    public const float EarU = 0.17f;
    /// <summary>Ear height.</summary>
    public const float EarV = 0.385f;
    /// <summary>How strongly the head's u is packed towards the face, so the face gets more grid and pixels.</summary>
    public const float FaceDensity = 0.45f;

    /// <summary>The turn around the head (0 back, 0.5 front) of a chart u.</summary>
    public static float TurnOf(float u) => u - FaceDensity * MathF.Sin(MathF.Tau * (u - 0.5f)) / MathF.Tau;

    /// <summary>The latitude in radians of a chart v (−55° at the neck ring, 90° at the crown).</summary>
    public static float LatitudeOf(float v) => (-55f + 145f * v) * MathF.PI / 180f;
}
