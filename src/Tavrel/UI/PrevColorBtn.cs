namespace Tavrel;

/// <summary>Steps the group's texture slots to their previous colour, keeping them in step.</summary>
public class PrevColorBtn : TextureTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => TextureManager.Instance?.OnPrevColor(types);
}
