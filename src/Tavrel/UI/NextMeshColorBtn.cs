namespace Tavrel;

/// <summary>Steps a texture group's colour on, and its armour's with it.</summary>
public class NextMeshColorBtn : MeshColorStepBtn
{
    /// <inheritdoc />
    protected override void StepTextureColor(TextureManager textures, TextureType[] types) => textures.OnNextColor(types);

    /// <inheritdoc />
    protected override void StepMeshColor(MeshManager meshes, MeshType[] types) => meshes.OnNextColor(types);
}
