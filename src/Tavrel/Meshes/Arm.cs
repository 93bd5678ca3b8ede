using Engine.Scene;

namespace Tavrel.Mesh;

/// <summary>The slot of the left or right arm pieces; the left side takes the lower atlas block.</summary>
public class Arm : AbstractMesh
{
    /// <summary>Creates the slot of side <paramref name="type"/> on <paramref name="anchor"/> and starts loading its meshes.</summary>
    public Arm(IMeshLoader loader, Transform? anchor, string characterRace, MeshType type)
        : base(loader, anchor, characterRace, type, GetMerheOrder(type)) { }

    /// <summary>The slot's content folder for <paramref name="characterRace"/> and side <paramref name="type"/>.</summary>
    public static string GetFolderPath(string characterRace, MeshType type) =>
        "Assets/Tavrel/Prefabs/" + characterRace + "/Arm " + Side(type) + "/";

    /// <summary>The slot's block in the armour atlas: 8 for the left side, 9 for any other type.</summary>
    public static int GetMerheOrder(MeshType type) => type == MeshType.ArmLeft ? 8 : 9;

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace, MeshType);

    private static string Side(MeshType type) => type == MeshType.ArmLeft ? "L" : "R";
}
