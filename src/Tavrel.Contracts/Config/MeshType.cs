using System.Runtime.CompilerServices;

namespace Tavrel;

/// <summary>
/// The armour and body mesh slots, one bit each. The numbers are stored in the catalogue,
/// in configs and in saved presets, so they never change.
/// </summary>
// Preset records name this type as the editor's library's, where it was first defined.
[TypeForwardedFrom("Tavrel, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")]
[Flags]
public enum MeshType
{
    /// <summary>Hair mesh.</summary>
    Hair = 1,
    /// <summary>Beard mesh.</summary>
    Beard = 2,
    /// <summary>Face feature mesh.</summary>
    FaceFeature = 4,
    /// <summary>Helmet.</summary>
    Helm = 8,
    /// <summary>Torso armour.</summary>
    Torso = 16,
    /// <summary>Belt.</summary>
    Belt = 32,
    /// <summary>Right shoulder piece.</summary>
    ShoulderRight = 64,
    /// <summary>Left shoulder piece.</summary>
    ShoulderLeft = 128,
    /// <summary>Right arm piece.</summary>
    ArmRight = 256,
    /// <summary>Left arm piece.</summary>
    ArmLeft = 512,
    /// <summary>Right leg piece.</summary>
    LegRight = 1024,
    /// <summary>Left leg piece.</summary>
    LegLeft = 2048,
    /// <summary>Right hand piece.</summary>
    HandRight = 4096,
    /// <summary>Left hand piece.</summary>
    HandLeft = 8192,
    /// <summary>Torso add-on.</summary>
    TorsoAdd = 16384,
    /// <summary>Belt add-on.</summary>
    BeltAdd = 32768,
}
