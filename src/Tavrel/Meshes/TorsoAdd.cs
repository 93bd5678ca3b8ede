using Engine.Scene;

namespace Tavrel.Mesh;

/// <summary>The slot of the torso add-on.</summary>
public class TorsoAdd : AbstractMesh
{
    /// <summary>Creates the slot on <paramref name="anchor"/> and starts loading its meshes.</summary>
    public TorsoAdd(IMeshLoader loader, Transform? anchor, string characterRace)
        : base(loader, anchor, characterRace, MeshType.TorsoAdd, GetMerheOrder()) { }

    /// <summary>The slot's content folder for <paramref name="characterRace"/>.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Prefabs/" + characterRace + "/TorsoAdd/";

    /// <summary>The slot's block in the armour atlas.</summary>
    public static int GetMerheOrder() => 3;

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
