namespace Tavrel;

/// <summary>Steps the group's texture slots to their next colour, keeping them in step.</summary>
public class NextColorBtn : TextureTypeMaskSelector
{
    /// <inheritdoc />
    protected override void OnClick() => TextureManager.Instance?.OnNextColor(types);
}
