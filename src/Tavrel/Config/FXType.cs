namespace Tavrel;

/// <summary>The effect mesh slots, one bit each.</summary>
[Flags]
public enum FXType
{
    /// <summary>Eye effect.</summary>
    Eye = 1,
    /// <summary>Torso effect.</summary>
    Torso = 2,
}
