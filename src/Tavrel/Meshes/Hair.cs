using Engine.Scene;

namespace Tavrel.Mesh;

/// <summary>The slot of the hair mesh.</summary>
public class Hair : AbstractMesh
{
    /// <summary>Creates the slot on <paramref name="anchor"/> and starts loading its meshes.</summary>
    public Hair(IMeshLoader loader, Transform? anchor, string characterRace)
        : base(loader, anchor, characterRace, MeshType.Hair, GetMerheOrder()) { }

    /// <summary>The slot's content folder for <paramref name="characterRace"/>.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Prefabs/" + characterRace + "/Hair/";

    /// <summary>The slot's block in the armour atlas.</summary>
    public static int GetMerheOrder() => 6;

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
