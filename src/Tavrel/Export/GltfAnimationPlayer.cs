using Engine.Scene;
using SharpGLTF.Schema2;

namespace Tavrel;

/// <summary>
/// Plays one animation of an imported glTF model on the transforms made for its nodes,
/// looping, from the file's own keys (not through the editor's animator).
/// </summary>
public sealed class GltfAnimationPlayer : Behaviour
{
    /// <summary>The animation played; null holds the rest pose.</summary>
    public Animation? animation;

    /// <summary>The transform of each node.</summary>
    public Dictionary<Node, Transform> nodes = new();

    /// <summary>Playback speed; 0 holds the pose at the current time.</summary>
    public float speed = 1f;

    /// <summary>Seconds into the animation.</summary>
    public float time;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (animation == null || animation.Duration <= 0f) return;
        time = (time + (SceneObject.World?.DeltaTime ?? 0f) * speed) % animation.Duration;
        foreach (var channel in animation.Channels)
            if (channel.TargetNode is { } node && nodes.TryGetValue(node, out var transform))
                GlbImport.ApplyPose(node.GetLocalTransform(animation, time), transform);
    }
}
