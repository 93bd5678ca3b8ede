namespace Tavrel;

/// <summary>Loads the config of every character the catalogue lists.</summary>
public interface IConfigLoader
{
    /// <summary>
    /// Returns at once; <paramref name="callback"/> is called exactly once, after every race
    /// has been tried, with the configs that loaded, in catalogue order.
    /// </summary>
    void LoadConfigs(Action<Config[]> callback);
}
