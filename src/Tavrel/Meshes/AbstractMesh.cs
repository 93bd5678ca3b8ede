namespace Tavrel.Mesh;

/// <summary>
/// An armour mesh slot of one character. (Holds only what the mesh loader reads until the
/// slot itself is filled in.)
/// </summary>
public abstract class AbstractMesh
{
    /// <summary>The character's folder name; the loader matches catalogue entries by it.</summary>
    public string CharacterRace = "";

    /// <summary>The slot type, one member.</summary>
    public MeshType MeshType { get; protected set; }
}
