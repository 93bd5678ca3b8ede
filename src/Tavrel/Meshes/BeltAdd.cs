using Engine.Scene;

namespace Tavrel.Mesh;

/// <summary>The slot of the belt add-on.</summary>
public class BeltAdd : AbstractMesh
{
    /// <summary>Creates the slot on <paramref name="anchor"/> and starts loading its meshes.</summary>
    public BeltAdd(IMeshLoader loader, Transform? anchor, string characterRace)
        : base(loader, anchor, characterRace, MeshType.BeltAdd, GetMerheOrder()) { }

    /// <summary>The slot's content folder for <paramref name="characterRace"/>.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Prefabs/" + characterRace + "/BeltAdd/";

    /// <summary>The slot's block in the armour atlas.</summary>
    public static int GetMerheOrder() => 11;

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
