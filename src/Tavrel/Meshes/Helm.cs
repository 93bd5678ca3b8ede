using Engine.Scene;

namespace Tavrel.Mesh;

/// <summary>The slot of the helmet (its folder is named after the head).</summary>
public class Helm : AbstractMesh
{
    /// <summary>Creates the slot on <paramref name="anchor"/> and starts loading its meshes.</summary>
    public Helm(IMeshLoader loader, Transform? anchor, string characterRace)
        : base(loader, anchor, characterRace, MeshType.Helm, GetMerheOrder()) { }

    /// <summary>The slot's content folder for <paramref name="characterRace"/>.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Prefabs/" + characterRace + "/Head/";

    /// <summary>The slot's block in the armour atlas.</summary>
    public static int GetMerheOrder() => 7;

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
