/*
 * Checks which folder AppPaths.ConfigPath gives as the data and settings overrides are set and
 * cleared; both are static state, so Dispose clears them even when an assertion fails.
 */
using Engine.Services;

namespace Tavrel.Engine.Tests.Services;

public sealed class AppPathsTests : IDisposable
{
    public void Dispose()
    {
        AppPaths.SetDataDirectory(null);
        AppPaths.SetConfigDirectory(null);
    }

    [Fact]
    public void A_run_on_a_data_folder_of_its_own_keeps_its_settings_there_unless_a_settings_folder_is_named()
    {
        var data = Path.Combine(Path.GetTempPath(), "tavrel-paths-data");
        var config = Path.Combine(Path.GetTempPath(), "tavrel-paths-config");

        AppPaths.SetDataDirectory(data);
        Assert.Equal(Path.Combine(data, "Config"), AppPaths.ConfigPath);

        AppPaths.SetConfigDirectory(config);
        Assert.Equal(config, AppPaths.ConfigPath);

        // The two overrides are independent: clearing the data folder must leave the named
        // settings folder in force.
        AppPaths.SetDataDirectory(null);
        Assert.Equal(config, AppPaths.ConfigPath);
        AppPaths.SetConfigDirectory(null);
        Assert.NotEqual(Path.Combine(AppPaths.PersistentDataPath, "Config"), AppPaths.ConfigPath);
    }
}
