namespace Tavrel.Content.Armour;

/// <summary>
/// A whole look made of the pack's pieces: which armour set every armour slot wears (its
/// index in each slot's catalogue list, or none), in which colour family, which mesh hair,
/// beard and face feature go with it, and the painted layers, cloak and robes under it.
/// The contact sheets dress characters in these through the editor's own managers.
/// </summary>
/// <param name="Name">A short name for file names.</param>
/// <param name="Set">The armour set every armour slot wears, or null for none.</param>
/// <param name="ArmourColour">The colour family of the armour.</param>
/// <param name="Heads">Mesh index per head slot (hair, beard, face feature); slots not named wear none.</param>
/// <param name="Layers">Painted layers as (slot, variant, colour); slots not named stay on variant 0.</param>
/// <param name="Cloak">The cloak variant (0 is no cloak).</param>
/// <param name="LeaveOut">Armour slots the set leaves bare in this look.</param>
/// <param name="Effects">Effect mesh per effect slot; slots not named show none.</param>
public sealed record ArmourLook(string Name, ArmourSet? Set, int ArmourColour, IReadOnlyList<(MeshType Slot, int Mesh)> Heads,
    IReadOnlyList<(TextureType Slot, int Variant, int Colour)> Layers, int Cloak, IReadOnlyList<MeshType> LeaveOut,
    IReadOnlyList<(FXType Slot, int Mesh)>? Effects = null)
{
    /// <summary>The bare character: every layer on 0, nothing worn.</summary>
    public static ArmourLook Bare => new("bare", null, 0, [], [], 0, []);

    /// <summary>The four sets, each with the clothes, colours and head pieces it is shown with.</summary>
    public static IReadOnlyList<ArmourLook> Sets =>
    [
        new("knight", ArmourSet.Knight, 4, [],
            [(TextureType.Eyebrow, 1, 1), (TextureType.Hair, 1, 1), (TextureType.Pants, 1, 0), (TextureType.Torso, 3, 3), (TextureType.Shoe, 3, 1), (TextureType.Glove, 1, 1)],
            0, [], [(FXType.Torso, 0)]),
        new("ranger", ArmourSet.Ranger, 1, [(MeshType.Hair, 0)],
            [(TextureType.Eyebrow, 2, 1), (TextureType.Pants, 1, 1), (TextureType.Torso, 1, 1), (TextureType.Shoe, 3, 1), (TextureType.Glove, 2, 1)],
            1, [MeshType.Helm]),
        new("mage", ArmourSet.Mage, 0, [(MeshType.Hair, 1)],
            [(TextureType.Eyebrow, 1, 4), (TextureType.Eye, 2, 4), (TextureType.Torso, 1, 0), (TextureType.Shoe, 1, 0), (TextureType.RobeLong, 2, 0)],
            0, [MeshType.LegLeft, MeshType.LegRight], [(FXType.Eye, 0), (FXType.Torso, 1)]),
        new("barbarian", ArmourSet.Barbarian, 1, [(MeshType.Hair, 1), (MeshType.FaceFeature, 1)],
            [(TextureType.Eyebrow, 2, 0), (TextureType.Scar, 1, 1), (TextureType.FaceFeature, 1, 3), (TextureType.Pants, 2, 1), (TextureType.Shoe, 2, 1)],
            0, [], [(FXType.Eye, 2), (FXType.Torso, 2)]),
    ];
}
