namespace Tavrel;

/// <summary>
/// The texture variants of one armour mesh. (Placeholder with the constructor the mesh
/// loader calls, until the slot itself lands.)
/// </summary>
public class MeshTexture : AbstractTexture
{
    /// <summary>A slot of <paramref name="race"/> over <paramref name="table"/>, loading through <paramref name="loader"/>.</summary>
    public MeshTexture(ITextureLoader loader, string race, string[][] table)
    {
        textureLoader = loader;
        CharacterRace = race;
        textures = table;
    }
}
