namespace Tavrel.Fixtures;

/// <summary>What the validator found: its four counts and the first messages.</summary>
internal sealed record GltfReport(int Errors, int Warnings, int Infos, int Hints, IReadOnlyList<string> Messages)
{
    /// <inheritdoc />
    public override string ToString() => $"{Errors} errors, {Warnings} warnings, {Infos} infos, {Hints} hints" + string.Concat(Messages.Take(10).Select(m => "\n  " + m));
}
