using System.Numerics;
using Engine.Scene;

namespace Tavrel.App.Scenes;

/// <summary>Turns its object slowly about the vertical axis, by world time.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float DegreesPerSecond { get; set; } = 12f;

    private Quaternion _start;

    /// <inheritdoc />
    protected override void OnStart() => _start = Transform.LocalRotation;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var angle = (float)(SceneObject.World!.Time * DegreesPerSecond * Math.PI / 180.0);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * _start;
    }
}
