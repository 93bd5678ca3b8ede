namespace Tavrel;

/// <summary>A button that acts on a group of armour slots, greyed out when the character has none of them.</summary>
public abstract class MeshTypeMaskSelector : SlotGroupSelector<MeshType>
{
    /// <inheritdoc />
    protected override IEnumerable<MeshType> OfferedBy(Config config) => config.availableMeshes.Select(m => m.mesh);
}
