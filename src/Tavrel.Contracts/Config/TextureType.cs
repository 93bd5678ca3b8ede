using System.Runtime.CompilerServices;

namespace Tavrel;

/// <summary>
/// The layers of the skin atlas, one bit each: seven body layers, then painted clothing.
/// The numbers are stored in the catalogue, in configs and in saved presets.
/// </summary>
// Preset records name this type as the editor's library's, where it was first defined.
[TypeForwardedFrom("Tavrel, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")]
[Flags]
public enum TextureType
{
    /// <summary>Skin.</summary>
    Skin = 1,
    /// <summary>Eyes.</summary>
    Eye = 2,
    /// <summary>Eyebrows.</summary>
    Eyebrow = 4,
    /// <summary>Painted beard.</summary>
    Beard = 8,
    /// <summary>Painted hair.</summary>
    Hair = 16,
    /// <summary>Scars.</summary>
    Scar = 32,
    /// <summary>Face features.</summary>
    FaceFeature = 64,
    /// <summary>Head covering.</summary>
    Head = 128,
    /// <summary>Trousers.</summary>
    Pants = 256,
    /// <summary>Torso clothing.</summary>
    Torso = 512,
    /// <summary>Shoes.</summary>
    Shoe = 1024,
    /// <summary>Gloves.</summary>
    Glove = 2048,
    /// <summary>Belt.</summary>
    Belt = 4096,
    /// <summary>Long robe.</summary>
    RobeLong = 8192,
    /// <summary>Short robe.</summary>
    RobeShort = 16384,
    /// <summary>Cloak.</summary>
    Cloak = 32768,
}
