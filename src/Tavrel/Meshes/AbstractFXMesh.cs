namespace Tavrel.FX;

/// <summary>
/// An effect mesh slot of one character. (Holds only what the mesh loader reads until the
/// slot itself is filled in.)
/// </summary>
public abstract class AbstractFXMesh
{
    /// <summary>The character's folder name; the loader matches catalogue entries by it.</summary>
    public string CharacterRace = "";

    /// <summary>The effect type, one member.</summary>
    public FXType FxType { get; protected set; }
}
