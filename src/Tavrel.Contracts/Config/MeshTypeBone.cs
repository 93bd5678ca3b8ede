namespace Tavrel;

/// <summary>A mesh slot a character offers, with the bone its meshes are attached to.</summary>
[Serializable]
public class MeshTypeBone
{
    /// <summary>The slot type, one member.</summary>
    public MeshType mesh;

    /// <summary>The name of the bone the slot's meshes hang from.</summary>
    public string boneName = "";

    /// <summary>An empty pair, for data mapping.</summary>
    public MeshTypeBone() { }

    /// <summary>Pairs <paramref name="type"/> with <paramref name="bone"/>.</summary>
    public MeshTypeBone(MeshType type, string bone)
    {
        mesh = type;
        boneName = bone;
    }
}
