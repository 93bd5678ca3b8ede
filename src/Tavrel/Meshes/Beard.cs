using Engine.Scene;

namespace Tavrel.Mesh;

/// <summary>The slot of the beard mesh.</summary>
public class Beard : AbstractMesh
{
    /// <summary>Creates the slot on <paramref name="anchor"/> and starts loading its meshes.</summary>
    public Beard(IMeshLoader loader, Transform? anchor, string characterRace)
        : base(loader, anchor, characterRace, MeshType.Beard, GetMerheOrder()) { }

    /// <summary>The slot's content folder for <paramref name="characterRace"/>.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Prefabs/" + characterRace + "/Beard/";

    /// <summary>The slot's block in the armour atlas.</summary>
    public static int GetMerheOrder() => 4;

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
