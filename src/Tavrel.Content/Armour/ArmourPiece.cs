using Tavrel.Content.Geometry;

namespace Tavrel.Content.Armour;

/// <summary>One armour mesh of a race: its asset name, slot, the anchor bone it hangs on, its material and its surface parts (in character space).</summary>
public sealed record ArmourPiece(string Name, MeshType Slot, string Anchor, ArmourKind Kind, IReadOnlyList<SurfacePart> Parts);
