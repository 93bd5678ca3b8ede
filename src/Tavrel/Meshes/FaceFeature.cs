using Engine.Scene;

namespace Tavrel.Mesh;

/// <summary>The slot of the face feature mesh.</summary>
public class FaceFeature : AbstractMesh
{
    /// <summary>Creates the slot on <paramref name="anchor"/> and starts loading its meshes.</summary>
    public FaceFeature(IMeshLoader loader, Transform? anchor, string characterRace)
        : base(loader, anchor, characterRace, MeshType.FaceFeature, GetMerheOrder()) { }

    /// <summary>The slot's content folder for <paramref name="characterRace"/>.</summary>
    public static string GetFolderPath(string characterRace) => "Assets/Tavrel/Prefabs/" + characterRace + "/FaceFeature/";

    /// <summary>The slot's block in the armour atlas.</summary>
    public static int GetMerheOrder() => 5;

    /// <inheritdoc />
    public override string GetFolderPath() => GetFolderPath(CharacterRace);
}
