namespace Tavrel.FX;

/// <summary>Creates the effect slot of a character's config entry.</summary>
public static class FxMeshFactory
{
    /// <summary>
    /// The effect slot for <paramref name="meshType"/> on the character of
    /// <paramref name="config"/>, anchored at the first bone of that name (depth first);
    /// null for a value that is not one effect type.
    /// </summary>
    public static AbstractFXMesh? Create(IMeshLoader loader, FxMeshTypeBone meshType, Config config)
    {
        var character = config.GetCharacter();
        var anchor = character == null ? null : Helper.FindTransform(character.Transform, meshType.boneName);
        return meshType.mesh switch
        {
            FXType.Torso => new TorsoFX(loader, anchor, config.folderName),
            FXType.Eye => new EyeFX(loader, anchor, config.folderName),
            _ => null,
        };
    }
}
