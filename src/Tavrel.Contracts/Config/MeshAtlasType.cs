namespace Tavrel;

/// <summary>The armour-atlas mode held by the loader manager.</summary>
public enum MeshAtlasType
{
    /// <summary>One atlas built after the armour slots have loaded.</summary>
    Static = 0,
    /// <summary>Reserved; nothing builds a dynamic atlas.</summary>
    Dynamic = 1,
}
