namespace Tavrel.Textures;

/// <summary>
/// A robe layer. Variant 0 is "no robe", so stepping cycles through the robes only:
/// from variant 0 a step lands on 1 or the last variant and never comes back to 0
/// (only a reset, a shuffle or a direct write chooses 0).
/// </summary>
public abstract class RobeTexture : AbstractTexture
{
    /// <summary>Creates the slot and starts loading its first choice.</summary>
    protected RobeTexture(ITextureLoader loader, int x, int y, int width, int height, string characterRace, int order, TextureType type)
        : base(loader, x, y, width, height, characterRace, order, type)
    {
    }

    /// <inheritdoc />
    public override void MoveNext()
    {
        var last = textures.Length - 1;
        if (SelectedTexture == last && textures.Length >= 2) SelectedTexture = 1;
        else SelectedTexture = SelectedTexture + 1;
    }

    /// <inheritdoc />
    public override void MovePrev()
    {
        if (SelectedTexture == 1 && textures.Length >= 2) SelectedTexture = textures.Length - 1;
        else SelectedTexture = SelectedTexture - 1;
    }
}
