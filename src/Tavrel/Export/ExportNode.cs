using System.Numerics;

namespace Tavrel;

/// <summary>
/// One node of an exported character: a bone, the character's root, or the object of a rigid
/// piece. Its transform is the rest pose relative to its parent (the root has none).
/// </summary>
/// <param name="Name">The scene object's name.</param>
/// <param name="Parent">Index of the parent node, −1 for the root.</param>
/// <param name="Translation">Rest position relative to the parent.</param>
/// <param name="Rotation">Rest rotation relative to the parent.</param>
/// <param name="Scale">Rest scale relative to the parent.</param>
public sealed record ExportNode(string Name, int Parent, Vector3 Translation, Quaternion Rotation, Vector3 Scale);
