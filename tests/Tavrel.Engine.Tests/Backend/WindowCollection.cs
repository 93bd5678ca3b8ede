namespace Tavrel.Engine.Tests.Backend;

/// <summary>
/// Tests that open a raylib window. raylib has one window per process, so these run alone,
/// after every parallel test has finished.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "RaylibWindow";
}
