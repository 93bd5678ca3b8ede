using Engine.Scene;

namespace Tavrel;

/// <summary>
/// The groups of a mesh-colour control: armour slots and the texture slots whose colour
/// they follow. Has no button of its own and is never greyed out.
/// </summary>
public class MeshAndTextureTypeMaskSelector : Behaviour
{
    /// <summary>The armour slots (scene data).</summary>
    [EnumFlag]
    public MeshType meshTypeMask;

    /// <summary>The single types of <see cref="meshTypeMask"/>, lowest value first; built at start.</summary>
    public MeshType[] meshTypes = Array.Empty<MeshType>();

    /// <summary>The texture slots (scene data).</summary>
    [EnumFlag]
    public TextureType textureTypeMask;

    /// <summary>The single types of <see cref="textureTypeMask"/>, lowest value first; built at start.</summary>
    public TextureType[] textureTypes = Array.Empty<TextureType>();

    /// <inheritdoc />
    protected override void OnStart()
    {
        meshTypes = EnumMask.Expand(meshTypeMask);
        textureTypes = EnumMask.Expand(textureTypeMask);
    }
}
