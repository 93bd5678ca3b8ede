namespace Tavrel.App.Tests.Window;

/// <summary>What one real-input run of the editor did: its pictures, the preset files it wrote, its figures and how it ended.</summary>
internal sealed class JourneyRecord(string name, string folder)
{
    /// <summary>The run's name ("atlas", "own-textures", "msaa-off").</summary>
    public string Name { get; } = name;

    /// <summary>Where its pictures are.</summary>
    public string Folder { get; } = folder;

    /// <summary>Pictures by "race/step".</summary>
    public Dictionary<string, Screenshot> Pictures { get; } = new();

    /// <summary>Armour rows ("race/row") whose step button was greyed out: the race has no such slot.</summary>
    public List<string> NotOffered { get; } = new();

    /// <summary>Per race, the preset saved: its name, and whether its record and images were on disk when the save had ended.</summary>
    public Dictionary<string, (string Preset, bool FilesWritten)> Presets { get; } = new();

    /// <summary>The longest frame, in ms, while wearing each slot alone and dressing fully (from the ready lines).</summary>
    public double LongestDressingFrameMs { get; set; }

    /// <summary>The frame figures the program printed when it closed.</summary>
    public Dictionary<string, double> ExitFigures { get; } = new();

    /// <summary>Why the run stopped early, or null when it came round.</summary>
    public string? Failure { get; set; }

    /// <summary>The program's exit code after Escape, or null when it was not reached.</summary>
    public int? ExitCode { get; set; }

    /// <summary>Seconds the run took, start to exit.</summary>
    public double Seconds { get; set; }

    /// <summary>The picture of a step; the check fails with the run's failure when it was not taken.</summary>
    public Screenshot Picture(string race, string step) =>
        Pictures.TryGetValue($"{race}/{step}", out var shot) ? shot
            : throw new Xunit.Sdk.XunitException($"the {Name} run has no picture {race}/{step}: {Failure ?? "not taken"}");
}
