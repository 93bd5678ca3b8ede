namespace Tavrel.JSONMap;

/// <summary>One texture variant with its colour variants.</summary>
[Serializable]
public class BundleTexture
{
    /// <summary>The colour variants; index = colour number.</summary>
    public BundleColor[] colors = Array.Empty<BundleColor>();
}
