using Engine.Animation;

namespace Tavrel;

/// <summary>
/// One animation of an export: clips played one after another (a jump's take-off, flight and
/// landing make one), sampled onto the nodes their bones name.
/// </summary>
/// <param name="Name">The animation's name in the file.</param>
/// <param name="Clips">The clips in playing order (read only: controllers' clips are not changed).</param>
public sealed record ExportAnimation(string Name, IReadOnlyList<AnimationClip> Clips);
