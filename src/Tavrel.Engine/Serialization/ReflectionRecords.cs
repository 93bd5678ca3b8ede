using System.Diagnostics.CodeAnalysis;

namespace Engine.Serialization;

/// <summary>
/// Whether JSON mapping may look records up by reflection: on, unless the program was
/// published trimmed (the switch is then set off, and the trimmer removes the reflection
/// path). With it off, only records with generated JSON metadata are mapped; any other type
/// is refused as not plain data, with the usual log line, instead of losing members the
/// trimmer removed.
/// </summary>
public static class ReflectionRecords
{
    /// <summary>The switch's name (an AppContext switch, set in a trimmed publish).</summary>
    public const string SwitchName = "Engine.Serialization.ReflectionRecords.IsSupported";

    /// <summary>True when records may be read by reflection.</summary>
    [FeatureSwitchDefinition(SwitchName)]
    [FeatureGuard(typeof(RequiresUnreferencedCodeAttribute))]
    public static bool IsSupported { get; } = !AppContext.TryGetSwitch(SwitchName, out var on) || on;
}
