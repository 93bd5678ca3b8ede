namespace Tavrel.App.Settings;

/// <summary>
/// What the program remembers between runs: the window's place and size, MSAA, the shader
/// family picked, the character shown last, the appearance panel's open groups and the UI
/// scale. A value left null is not remembered (the program's own default applies). The limits
/// here are what a settings file may hold; <see cref="SettingsFile"/> refuses anything beyond.
/// </summary>
public sealed record UserSettings
{
    /// <summary>Smallest and largest window width and height remembered, in screen coordinates.</summary>
    public const int MinWindowSize = 320, MaxWindowSize = 16384;

    /// <summary>Farthest a remembered window corner may lie from the desktop's origin.</summary>
    public const int MaxWindowOffset = 65536;

    /// <summary>Smallest, designed and largest UI scale, in percent.</summary>
    public const int MinUiScale = 75, DefaultUiScale = 100, MaxUiScale = 200;

    /// <summary>Longest race name and group name kept, and most open groups.</summary>
    public const int MaxNameLength = 100, MaxGroups = 64;

    /// <summary>The steps Ctrl+= and Ctrl+- move the UI scale through, in percent.</summary>
    public static readonly int[] UiScaleSteps = { 75, 90, 100, 110, 125, 150, 175, 200 };

    /// <summary>Everything at its default: what a first start, or a damaged file, gives.</summary>
    public static UserSettings Defaults { get; } = new();

    /// <summary>The window's top-left corner on the desktop, or null to let the system place it.</summary>
    public (int X, int Y)? WindowPosition { get; init; }

    /// <summary>The window's width in screen coordinates.</summary>
    public int WindowWidth { get; init; } = 1280;

    /// <summary>The window's height in screen coordinates.</summary>
    public int WindowHeight { get; init; } = 720;

    /// <summary>Four samples per pixel.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>The shader family picked last, or null for the selector's first.</summary>
    public TextureShaderType? Shader { get; init; }

    /// <summary>The folder name of the character shown last, or null for the first.</summary>
    public string? Race { get; init; }

    /// <summary>The appearance panel's open groups by name, or null for the panel's own default.</summary>
    public IReadOnlyList<string>? OpenGroups { get; init; }

    /// <summary>The UI scale in percent, <see cref="MinUiScale"/> to <see cref="MaxUiScale"/>.</summary>
    public int UiScale { get; init; } = DefaultUiScale;

    /// <summary>True when both hold the same values, the open groups in the same order.</summary>
    public bool Equals(UserSettings? other) =>
        other is not null && WindowPosition == other.WindowPosition && WindowWidth == other.WindowWidth && WindowHeight == other.WindowHeight
        && Msaa == other.Msaa && Shader == other.Shader && Race == other.Race && UiScale == other.UiScale
        && (OpenGroups == null ? other.OpenGroups == null : other.OpenGroups != null && OpenGroups.SequenceEqual(other.OpenGroups));

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(WindowPosition, WindowWidth, WindowHeight, Msaa, Shader, Race, UiScale, OpenGroups?.Count);

    /// <summary>The next step of <see cref="UiScaleSteps"/> above (<paramref name="direction"/> 1) or below (−1) <paramref name="percent"/>, or the end one.</summary>
    public static int StepUiScale(int percent, int direction)
    {
        if (direction > 0) return UiScaleSteps.FirstOrDefault(s => s > percent, MaxUiScale);
        return UiScaleSteps.LastOrDefault(s => s < percent, MinUiScale);
    }
}
