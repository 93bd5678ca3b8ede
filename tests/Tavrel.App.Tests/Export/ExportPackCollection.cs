namespace Tavrel.App.Tests.Export;

/// <summary>The export tests share one pack of every race, built once.</summary>
[CollectionDefinition(Name)]
public sealed class ExportPackCollection : ICollectionFixture<ExportPack>
{
    /// <summary>The collection's name.</summary>
    public const string Name = "export pack";
}
