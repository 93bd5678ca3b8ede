namespace Tavrel;

/// <summary>
/// A texture slot: the texture variants of one character and kind, with their colours.
/// (Placeholder holding what the loaders read and write, until the slot itself lands.)
/// </summary>
public abstract class AbstractTexture
{
    /// <summary>The character's folder name; the loader matches catalogue entries by it.</summary>
    public string CharacterRace = "";

    /// <summary>The slot type, one member; 0 for the textures of a mesh.</summary>
    public TextureType Type;

    /// <summary>The loader that resolves and loads the slot's paths.</summary>
    public ITextureLoader? textureLoader;

    /// <summary>Entry c of entry t is the asset path of variant t in colour c.</summary>
    public string[][] textures = Array.Empty<string[]>();
}
