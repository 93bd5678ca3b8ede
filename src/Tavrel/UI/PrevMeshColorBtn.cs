namespace Tavrel;

/// <summary>Steps a texture group's colour back, and its armour's with it.</summary>
public class PrevMeshColorBtn : MeshColorStepBtn
{
    /// <inheritdoc />
    protected override void StepTextureColor(TextureManager textures, TextureType[] types) => textures.OnPrevColor(types);

    /// <inheritdoc />
    protected override void StepMeshColor(MeshManager meshes, MeshType[] types) => meshes.OnPrevColor(types);
}
