using System.Numerics;

namespace Tavrel.Content.Characters;

/// <summary>One bone of a skeleton: its name, its parent's name (null for the root) and its rest position in character space.</summary>
public sealed record BoneDefinition(string Name, string? Parent, Vector3 Position);
