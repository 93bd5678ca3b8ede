using System.Collections;
using System.Numerics;
using Engine.Scene;
using Tavrel;

namespace Tavrel.App.Scenes;

/// <summary>
/// Walks the device camera from the room through the doorway into the other world at a
/// steady pace, one frame at a time, then turns it round to face the doorway: the same
/// moves a person makes with the keys, so the portal sees a real crossing.
/// </summary>
public sealed class DoorwayWalk : Behaviour
{
    /// <summary>Where the walk ends, in the other world.</summary>
    public static readonly Vector3 Destination = new(0, PortalScene.EyeHeight, 4.5f);

    /// <summary>Walking speed in metres per second.</summary>
    public const float Speed = 3f;

    /// <summary>Frames spent turning round at the end.</summary>
    public const int TurnFrames = 40;

    private DeviceCameraWalker _walker = null!;

    /// <summary>True once the camera stands at <see cref="Destination"/> facing the doorway.</summary>
    public bool Done { get; private set; }

    /// <summary>Adds the walk beside the walker.</summary>
    public static DoorwayWalk Add(DeviceCameraWalker walker)
        => walker.SceneObject.AddComponent<DoorwayWalk>(w => w._walker = walker);

    /// <inheritdoc />
    protected override void OnStart() => StartTask(Run());

    private IEnumerator Run()
    {
        _walker.Enabled = false;
        _walker.Face(0f);
        while (Vector3.Distance(Transform.Position, Destination) > 1e-3f)
        {
            var dt = SceneObject.World?.DeltaTime ?? 1 / 60f;
            var to = Destination - Transform.Position;
            var step = MathF.Min(to.Length(), Speed * dt);
            var before = Transform.Position;
            _walker.Walk(Vector3.Normalize(to) * step);
            if (Transform.Position == before) yield break; // blocked: never ready
            yield return null;
        }
        for (var i = 1; i <= TurnFrames; i++)
        {
            _walker.Face(180f * i / TurnFrames);
            yield return null;
        }
        _walker.Enabled = true;
        Done = true;
    }
}
