/*
 * Pins down how AssetPath.Split turns a catalogue path into a bundle name and an asset name.
 */
using Tavrel.AssetBundleLoader;

namespace Tavrel.Tests.Loading;

public class AssetPathTests
{
    /// <summary>
    /// Middle parts are dropped, and only the bundle is lower-cased. Without a slash the one part
    /// serves as both: Shared gives shared and Shared.
    /// </summary>
    [Theory]
    [InlineData("Orc/Meshes/Helm01", "orc", "Helm01")]
    [InlineData("Orc/Helm01", "orc", "Helm01")]
    [InlineData("ORC/x/y/Helm01", "orc", "Helm01")]
    [InlineData("Orc/Configs/OrcConfig", "orc", "OrcConfig")]
    [InlineData("Shared", "shared", "Shared")]
    [InlineData("Orc/Meshes/", "orc", "")]
    [InlineData("/Helm01", "", "Helm01")]
    [InlineData("Orc//Helm01", "orc", "Helm01")]
    [InlineData("", "", "")]
    public void The_first_part_lower_cased_is_the_bundle_and_the_last_part_the_asset(string path, string bundle, string asset) =>
        Assert.Equal((bundle, asset), AssetPath.Split(path));
}
