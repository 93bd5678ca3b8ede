namespace Tavrel.Content.Animation;

/// <summary>
/// Bone names of the humanoid skeleton every race shares. Characters face +Z with +Y up,
/// so the left side (".L") lies towards +X and the right side (".R") towards −X.
/// </summary>
public static class HumanoidBones
{
    /// <summary>The pelvis; every other bone hangs below it.</summary>
    public const string Hips = "Hips";
    /// <summary>Lower back, child of the hips.</summary>
    public const string Spine = "Spine";
    /// <summary>Upper back, child of the spine; carries the neck and shoulders.</summary>
    public const string Chest = "Chest";
    /// <summary>Neck, child of the chest.</summary>
    public const string Neck = "Neck";
    /// <summary>Head, child of the neck.</summary>
    public const string Head = "Head";

    /// <summary>The collar bone of a side (".L" or ".R").</summary>
    public static string Shoulder(string side) => "Shoulder" + side;
    /// <summary>The upper arm of a side.</summary>
    public static string UpperArm(string side) => "UpperArm" + side;
    /// <summary>The forearm of a side.</summary>
    public static string Forearm(string side) => "Forearm" + side;
    /// <summary>The hand of a side.</summary>
    public static string Hand(string side) => "Hand" + side;
    /// <summary>The thigh of a side.</summary>
    public static string Thigh(string side) => "Thigh" + side;
    /// <summary>The shin of a side.</summary>
    public static string Shin(string side) => "Shin" + side;
    /// <summary>The foot of a side.</summary>
    public static string Foot(string side) => "Foot" + side;

    /// <summary>Suffix of the left side's bones (+X).</summary>
    public const string Left = ".L";
    /// <summary>Suffix of the right side's bones (−X).</summary>
    public const string Right = ".R";

    /// <summary>Every bone name, parents before children.</summary>
    public static IReadOnlyList<string> All { get; } = new[]
    {
        Hips, Spine, Chest, Neck, Head,
        Shoulder(Left), UpperArm(Left), Forearm(Left), Hand(Left),
        Shoulder(Right), UpperArm(Right), Forearm(Right), Hand(Right),
        Thigh(Left), Shin(Left), Foot(Left),
        Thigh(Right), Shin(Right), Foot(Right),
    };
}
