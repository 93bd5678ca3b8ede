using Tavrel.Content.Pack;

namespace Tavrel.Content.Tests;

/// <summary>Builds the small test pack once into a temporary folder, twice over for the determinism check.</summary>
public sealed class SmallPackFixture : IDisposable
{
    public SmallPackFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "tavrel-pack-" + Guid.NewGuid().ToString("N"));
        Again = Root + "-again";
        Report = new ContentPackBuilder(PackOptions.Small).Build(Root);
        new ContentPackBuilder(PackOptions.Small).Build(Again);
    }

    public string Root { get; }
    public string Again { get; }
    public PackReport Report { get; }

    public void Dispose()
    {
        foreach (var dir in new[] { Root, Again })
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
