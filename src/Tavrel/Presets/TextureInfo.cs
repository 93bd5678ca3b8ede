namespace Tavrel;

/// <summary>The saved choice of one skin-texture slot.</summary>
[Serializable]
public class TextureInfo
{
    /// <summary>The slot's texture variant.</summary>
    public int selectedTexture;

    /// <summary>The slot's colour variant.</summary>
    public int selectedColor;
}
