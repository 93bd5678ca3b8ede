namespace Tavrel;

/// <summary>A button that acts on a group of effect slots, greyed out when the character has none of them.</summary>
public abstract class FXTypeMaskSelector : SlotGroupSelector<FXType>
{
    /// <inheritdoc />
    protected override IEnumerable<FXType> OfferedBy(Config config) => config.availableFxMeshes.Select(m => m.mesh);
}
