namespace Tavrel.Content.Pack;

/// <summary>What the program does with the content folder at start.</summary>
public enum PackAction
{
    /// <summary>Build the default pack there: the folder is missing or empty, or holds the generator's own older (or unfinished) pack.</summary>
    Build,

    /// <summary>Load the pack there as it is.</summary>
    Use,

    /// <summary>Touch nothing and say what is wrong: the folder holds something the generator cannot prove its own.</summary>
    LeaveAlone,
}
