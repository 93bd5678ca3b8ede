namespace Tavrel.Content.Armour;

/// <summary>
/// The armour sets of the pack. Every armour slot offers one piece of each set, in this
/// order, so a set's index is also its piece's index in each slot's catalogue list.
/// </summary>
public enum ArmourSet
{
    /// <summary>A knight's plate: bevelled steel plates with rolled rims, rivets and gilt trims.</summary>
    Knight,
    /// <summary>A ranger's leather: stitched, layered hide with straps and buckles.</summary>
    Ranger,
    /// <summary>A mage's cloth: padded, embroidered cloth with hems and tassels.</summary>
    Mage,
    /// <summary>A barbarian's fur and bone: pelts, wrapped leather, bone and horn.</summary>
    Barbarian,
}
