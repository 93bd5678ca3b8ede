namespace Tavrel;

/// <summary>
/// A set of slots of the appearance panel: texture, armour and effect slots as masks. One
/// row's slots, a group's rows, or the locked rows.
/// </summary>
/// <param name="Textures">Texture and cloth slots.</param>
/// <param name="Meshes">Armour slots.</param>
/// <param name="Fx">Effect slots.</param>
public readonly record struct RandomScope(TextureType Textures, MeshType Meshes, FXType Fx)
{
    /// <summary>No slot at all.</summary>
    public static RandomScope None => default;

    /// <summary>True when no slot is in the set.</summary>
    public bool IsEmpty => Textures == 0 && Meshes == 0 && Fx == 0;

    /// <summary>Both sets together.</summary>
    public RandomScope With(RandomScope other) => new(Textures | other.Textures, Meshes | other.Meshes, Fx | other.Fx);

    /// <summary>This set less the slots of another.</summary>
    public RandomScope Without(RandomScope other) => new(Textures & ~other.Textures, Meshes & ~other.Meshes, Fx & ~other.Fx);

    /// <summary>Whether a texture slot is in the set.</summary>
    public bool Has(TextureType type) => (Textures & type) != 0;

    /// <summary>Whether an armour slot is in the set.</summary>
    public bool Has(MeshType type) => (Meshes & type) != 0;

    /// <summary>Whether an effect slot is in the set.</summary>
    public bool Has(FXType type) => (Fx & type) != 0;

    /// <summary>Whether every slot of another set is in this one.</summary>
    public bool Covers(RandomScope other) => other.Without(this).IsEmpty;
}
