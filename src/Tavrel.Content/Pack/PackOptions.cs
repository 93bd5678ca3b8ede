using Tavrel.Content.Characters;

namespace Tavrel.Content.Pack;

/// <summary>What a pack build makes: which races, and how many variants and colours per slot at most.</summary>
public sealed record PackOptions
{
    /// <summary>The races, in catalogue order.</summary>
    public IReadOnlyList<RaceShape> Races { get; init; } = RaceShape.All;

    /// <summary>The most texture variants per slot (the empty variant 0 counts).</summary>
    public int MaxVariants { get; init; } = int.MaxValue;

    /// <summary>The most colours per variant.</summary>
    public int MaxColours { get; init; } = int.MaxValue;

    /// <summary>The full default pack.</summary>
    public static PackOptions Full => new();

    /// <summary>A small pack for tests: one race, two variants and two colours per slot, every slot present.</summary>
    public static PackOptions Small => new() { Races = new[] { RaceShape.Human }, MaxVariants = 2, MaxColours = 2 };
}
