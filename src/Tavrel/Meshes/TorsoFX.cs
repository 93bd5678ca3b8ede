using Engine.Scene;

namespace Tavrel.FX;

/// <summary>The effect slot of the torso.</summary>
public class TorsoFX : AbstractFXMesh
{
    /// <summary>Creates the slot on <paramref name="anchor"/> and starts loading its meshes.</summary>
    public TorsoFX(IMeshLoader loader, Transform? anchor, string characterRace)
        : base(loader, anchor, characterRace, FXType.Torso) { }

    /// <summary>The slot's content folder for <paramref name="characterRace"/>.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Prefabs/" + characterRace + "/Torso FX";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
