namespace Tavrel;

/// <summary>One mesh-slot mask in scene data (the randomise control keeps a list of them).</summary>
[Serializable]
public class TypeMask
{
    /// <summary>The mesh slots of the group, as a bit mask.</summary>
    [EnumFlag]
    public MeshType types;
}
