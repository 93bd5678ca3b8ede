using Engine.UI;

namespace Tavrel;

/// <summary>Puts the texture and armour slots back to their first colour in one click, without waiting for the merge.</summary>
public class ClearMeshColorBtn : MeshAndTextureTypeMaskSelector, IPointerClickHandler
{
    /// <inheritdoc />
    public void OnPointerClick(PointerClick click) => EditorActionQueue.Route(ClickName.Of(this), ClearColours);

    private void ClearColours()
    {
        if (textureTypes.Length > 0) TextureManager.Instance?.OnResetColor(textureTypes);
        if (meshTypes.Length > 0) MeshManager.Instance?.OnClearMeshColor(meshTypes);
    }
}
