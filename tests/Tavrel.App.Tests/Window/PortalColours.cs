using System.Numerics;

namespace Tavrel.App.Tests.Window;

/// <summary>How the portal scene's two worlds tell apart on screen: the room is grey, the other world is not.</summary>
internal static class PortalColours
{
    /// <summary>The meadow's green.</summary>
    public static bool IsMeadow(Vector3 c) => c.Y > c.X + 40 && c.Y > c.Z + 40;

    /// <summary>The room's plain greys: no channel far from the others.</summary>
    public static bool IsPlain(Vector3 c)
        => MathF.Max(c.X, MathF.Max(c.Y, c.Z)) - MathF.Min(c.X, MathF.Min(c.Y, c.Z)) < 30;
}
