using System.Numerics;
using Engine.Scene;

namespace Tavrel.VisualTests.Scenes;

/// <summary>Rocks its object gently about the forward axis, by world time (a bone that moves every frame).</summary>
public sealed class Sway : Behaviour
{
    /// <summary>Offset of the rocking, in radians of its cycle.</summary>
    public float Phase { get; set; }

    /// <summary>The largest lean in degrees.</summary>
    public float Degrees { get; set; } = 7f;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var t = (float)SceneObject.World!.Time;
        var angle = Degrees * MathF.PI / 180f * MathF.Sin(t * 1.7f + Phase);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
