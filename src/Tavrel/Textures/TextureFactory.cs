using Tavrel.Textures;

namespace Tavrel;

/// <summary>Creates the skin-atlas slot class of a texture type, with its rectangle in the atlas.</summary>
public static class TextureFactory
{
    /// <summary>
    /// A new slot for <paramref name="type"/> (which starts loading at once), or null when
    /// type is not exactly one member of <see cref="TextureType"/>.
    /// </summary>
    public static AbstractTexture? Create(TextureType type, ITextureLoader loader, string characterRace) => type switch
    {
        TextureType.Skin => new Skin(loader, 0, 0, 1024, 1024, characterRace),
        TextureType.Eyebrow => new Eyebrow(loader, 384, 0, 640, 384, characterRace),
        TextureType.Scar => new Scar(loader, 384, 0, 640, 384, characterRace),
        TextureType.Beard => new Beard(loader, 384, 0, 640, 384, characterRace),
        TextureType.FaceFeature => new FaceFeature(loader, 384, 0, 640, 384, characterRace),
        TextureType.Hair => new Hair(loader, 384, 0, 640, 384, characterRace),
        TextureType.Eye => new Eye(loader, 960, 0, 64, 64, characterRace),
        TextureType.Head => new Head(loader, 384, 0, 640, 384, characterRace),
        TextureType.Pants => new Pants(loader, 0, 0, 512, 576, characterRace),
        TextureType.Torso => new Torso(loader, 0, 512, 1024, 512, characterRace),
        TextureType.Shoe => new Shoes(loader, 0, 0, 384, 448, characterRace),
        TextureType.Glove => new Gloves(loader, 512, 384, 512, 448, characterRace),
        TextureType.Cloak => new Cloak(loader, 0, 0, 512, 512, characterRace),
        TextureType.RobeLong => new RobeLong(loader, 0, 0, 512, 576, characterRace),
        TextureType.RobeShort => new RobeShort(loader, 0, 0, 512, 576, characterRace),
        TextureType.Belt => new Belt(loader, 0, 512, 512, 256, characterRace),
        _ => null,
    };
}
