namespace Engine.Animation;

/// <summary>One clip to blend into a pose: the clip, its local time and its weight.</summary>
internal readonly record struct ClipSample(AnimationClip Clip, float Time, float Weight);
