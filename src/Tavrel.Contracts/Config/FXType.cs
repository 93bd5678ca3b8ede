using System.Runtime.CompilerServices;

namespace Tavrel;

/// <summary>The effect mesh slots, one bit each.</summary>
// Preset records name this type as the editor's library's, where it was first defined.
[TypeForwardedFrom("Tavrel, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")]
[Flags]
public enum FXType
{
    /// <summary>Eye effect.</summary>
    Eye = 1,
    /// <summary>Torso effect.</summary>
    Torso = 2,
}
