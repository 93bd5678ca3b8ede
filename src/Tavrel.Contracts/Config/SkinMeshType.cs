namespace Tavrel;

/// <summary>The three groups of cloth meshes that editor controls show and hide, one bit each.</summary>
[Flags]
public enum SkinMeshType
{
    /// <summary>The config's short-robe renderers.</summary>
    RobeShort = 1,
    /// <summary>The config's long-robe renderers.</summary>
    RobeLong = 2,
    /// <summary>The config's cloak renderers.</summary>
    Cloak = 4,
}
