using Tavrel.Content.Armour;
using Tavrel.Content.Atlas;

namespace Tavrel.Content.Pack;

/// <summary>The config asset of a race: every texture, armour and effect slot, with the bones the pieces hang on.</summary>
public static class CharacterConfig
{
    /// <summary>The config of a race.</summary>
    public static Config For(RaceContent race)
    {
        var key = race.Shape.Key;
        return new Config
        {
            folderName = key,
            prefabPath = PackNames.PrefabPath(key),
            headBone = "Head",
            skinnedMeshes = new[] { TemplateFactory.BodyObject },
            shortRobeMeshes = new[] { TemplateFactory.ShortRobeObject },
            longRobeMeshes = new[] { TemplateFactory.LongRobeObject },
            cloakMeshes = new[] { TemplateFactory.CloakObject },
            availableTextures = SkinAtlas.AllSlots,
            availableMeshes = Enum.GetValues<MeshType>().Select(m => new MeshTypeBone(m, ArmourModel.AnchorOf(m))).ToArray(),
            availableFxMeshes = new[] { new FxMeshTypeBone(FXType.Eye, "Anchor.EyeFX"), new FxMeshTypeBone(FXType.Torso, "Anchor.TorsoFX") },
        };
    }
}
