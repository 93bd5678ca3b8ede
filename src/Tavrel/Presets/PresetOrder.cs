namespace Tavrel;

/// <summary>How the load list orders the presets.</summary>
public enum PresetOrder
{
    /// <summary>The latest save first.</summary>
    Newest,
    /// <summary>By name, as a person reads them (case aside).</summary>
    Name,
}
