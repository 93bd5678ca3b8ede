namespace Tavrel;

/// <summary>An effect slot a character offers, with the bone its effect meshes are attached to.</summary>
[Serializable]
public class FxMeshTypeBone
{
    /// <summary>The effect type, one member.</summary>
    public FXType mesh;

    /// <summary>The name of the bone the effect meshes hang from.</summary>
    public string boneName = "";

    /// <summary>An empty pair, for data mapping.</summary>
    public FxMeshTypeBone() { }

    /// <summary>Pairs <paramref name="type"/> with <paramref name="bone"/>.</summary>
    public FxMeshTypeBone(FXType type, string bone)
    {
        mesh = type;
        boneName = bone;
    }
}
