namespace Tavrel.Mesh;

/// <summary>Creates the mesh slot of a character's config entry.</summary>
public static class MeshFactory
{
    /// <summary>
    /// The slot for <paramref name="meshType"/> on the character of <paramref name="config"/>,
    /// anchored at the first bone of that name (depth first); null for a value that is not
    /// one slot type.
    /// </summary>
    public static AbstractMesh? Create(IMeshLoader loader, MeshTypeBone meshType, Config config)
    {
        var character = config.GetCharacter();
        var anchor = character == null ? null : Helper.FindTransform(character.Transform, meshType.boneName);
        var race = config.folderName;
        return meshType.mesh switch
        {
            MeshType.Hair => new Hair(loader, anchor, race),
            MeshType.Beard => new Beard(loader, anchor, race),
            MeshType.FaceFeature => new FaceFeature(loader, anchor, race),
            MeshType.Helm => new Helm(loader, anchor, race),
            MeshType.Torso => new Torso(loader, anchor, race),
            MeshType.TorsoAdd => new TorsoAdd(loader, anchor, race),
            MeshType.Belt => new Belt(loader, anchor, race),
            MeshType.BeltAdd => new BeltAdd(loader, anchor, race),
            MeshType.ShoulderLeft or MeshType.ShoulderRight => new Shoulder(loader, anchor, race, meshType.mesh),
            MeshType.ArmLeft or MeshType.ArmRight => new Arm(loader, anchor, race, meshType.mesh),
            MeshType.HandLeft or MeshType.HandRight => new Hand(loader, anchor, race, meshType.mesh),
            MeshType.LegLeft or MeshType.LegRight => new Leg(loader, anchor, race, meshType.mesh),
            _ => null,
        };
    }
}
