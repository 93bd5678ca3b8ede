namespace Tavrel.JSONMap;

/// <summary>The catalogue's root: one entry per character.</summary>
[Serializable]
public class BundleMap
{
    /// <summary>One entry per character, in the order of the character list.</summary>
    public RaceMap[] races = Array.Empty<RaceMap>();
}
