namespace Engine.Rendering;

/// <summary>Up to four bone influences of one vertex; weights sum to 1.</summary>
public struct BoneWeight4
{
    /// <summary>Bone indices.</summary>
    public byte i0, i1, i2, i3;
    /// <summary>Weights of the four bones.</summary>
    public float w0, w1, w2, w3;

    /// <summary>A vertex bound fully to one bone.</summary>
    public static BoneWeight4 Single(int bone) => new() { i0 = (byte)bone, w0 = 1f };

    /// <summary>A vertex shared by two bones.</summary>
    public static BoneWeight4 Two(int a, int b, float weightB)
        => new() { i0 = (byte)a, w0 = 1f - weightB, i1 = (byte)b, w1 = weightB };
}
