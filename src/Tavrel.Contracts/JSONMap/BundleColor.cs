namespace Tavrel.JSONMap;

/// <summary>One asset path: a texture, or an effect-mesh template.</summary>
[Serializable]
public class BundleColor
{
    /// <summary>The asset path.</summary>
    public string path = "";
}
