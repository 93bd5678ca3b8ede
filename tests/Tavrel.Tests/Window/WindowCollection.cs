namespace Tavrel.Tests.Window;

/// <summary>
/// Tests that open the real window. raylib has one window per process, so these run one at
/// a time and never beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "RaylibWindow";
}
