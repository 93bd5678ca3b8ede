using Engine.Scene;

namespace Tavrel.FX;

/// <summary>The effect slot of the eyes.</summary>
public class EyeFX : AbstractFXMesh
{
    /// <summary>Creates the slot on <paramref name="anchor"/> and starts loading its meshes.</summary>
    public EyeFX(IMeshLoader loader, Transform? anchor, string characterRace)
        : base(loader, anchor, characterRace, FXType.Eye) { }

    /// <summary>The slot's content folder for <paramref name="characterRace"/>.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Prefabs/" + characterRace + "/Eye FX";

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
