using Engine.UI;

namespace Tavrel;

/// <summary>
/// The colour step of a texture group with its armour: steps the texture colour and, once
/// the skin atlas is merged, gives the armour slots the colour of the first texture slot;
/// without texture slots it steps the armour colours directly. Acts on every click. The
/// next and previous buttons differ only in the direction of the step.
/// </summary>
public abstract class MeshColorStepBtn : MeshAndTextureTypeMaskSelector, IPointerClickHandler
{
    /// <summary>The mesh step waiting for the merge; replaced on every click.</summary>
    public Action? updateMeshCalback;

    /// <inheritdoc />
    public void OnPointerClick(PointerClick click) => EditorActionQueue.Route(ClickName.Of(this), StepColours);

    private void StepColours()
    {
        var textures = TextureManager.Instance;
        // At most one pending step per button: a second click replaces the first one's.
        if (textures != null) textures.OnTextureChanged -= TextureChangeHandler;
        updateMeshCalback = UpdateMeshes;
        if (textureTypes.Length == 0 || textures == null)
        {
            updateMeshCalback();
            return;
        }
        // Attached before the step: a merge whose layers are all cached ends within the call.
        textures.OnTextureChanged += TextureChangeHandler;
        StepTextureColor(textures, textureTypes);
    }

    /// <summary>Runs the pending mesh step once, at the end of the next merge.</summary>
    public void TextureChangeHandler(object? sender, EventArgs e)
    {
        if (TextureManager.Instance is { } textures) textures.OnTextureChanged -= TextureChangeHandler;
        updateMeshCalback?.Invoke();
    }

    private void UpdateMeshes()
    {
        if (meshTypes.Length == 0 || MeshManager.Instance is not { } meshes) return;
        if (textureTypes.Length == 0)
        {
            StepMeshColor(meshes, meshTypes);
            return;
        }
        // A character without the leading texture slot has no colour to follow; its armour stays as it is.
        if (TextureManager.Instance?.currentCharacterTextures.TryGetValue(textureTypes[0], out var slot) == true)
            meshes.SetMeshColor(meshTypes, slot.SelectedColor);
    }

    /// <summary>Steps the colour of the texture slots.</summary>
    protected abstract void StepTextureColor(TextureManager textures, TextureType[] types);

    /// <summary>Steps the colour of the armour slots (when the button has no texture slots).</summary>
    protected abstract void StepMeshColor(MeshManager meshes, MeshType[] types);
}
