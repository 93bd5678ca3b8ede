using System.Numerics;
using Engine.Rendering;

namespace Tavrel.Content.Characters;

/// <summary>
/// A character's bones in parent-first order. Every bone rests unrotated, so a bone's
/// bind pose is a plain translation and armour hung on a bone is modelled in
/// character space minus the bone's position.
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <summary>Creates a skeleton; parents must come before their children.</summary>
    public Skeleton(IReadOnlyList<BoneDefinition> bones)
    {
        Bones = bones;
        for (var i = 0; i < bones.Count; i++)
        {
            if (bones[i].Parent != null && !_index.ContainsKey(bones[i].Parent!))
                throw new ArgumentException($"bone {bones[i].Name} names parent {bones[i].Parent} before it exists");
            if (!_index.TryAdd(bones[i].Name, i)) throw new ArgumentException($"bone {bones[i].Name} occurs twice");
        }
    }

    /// <summary>The bones, parents first.</summary>
    public IReadOnlyList<BoneDefinition> Bones { get; }

    /// <summary>The index of a bone by name.</summary>
    public int IndexOf(string name) => _index.TryGetValue(name, out var i) ? i : throw new KeyNotFoundException($"no bone {name}");

    /// <summary>True when the skeleton has the bone.</summary>
    public bool Has(string name) => _index.ContainsKey(name);

    /// <summary>The rest position of a bone.</summary>
    public Vector3 PositionOf(string name) => Bones[IndexOf(name)].Position;

    /// <summary>Full weight on one bone.</summary>
    public BoneWeight4 On(string name) => BoneWeight4.Single(IndexOf(name));

    /// <summary>Two bones, the second with weight t.</summary>
    public BoneWeight4 Mix(string a, string b, float t) => BoneWeight4.Two(IndexOf(a), IndexOf(b), t);

    /// <summary>World-to-bone matrices at rest, one per bone.</summary>
    public Matrix4x4[] BindPoses() => Bones.Select(b => Matrix4x4.CreateTranslation(-b.Position)).ToArray();

    /// <summary>The path of a bone below the character root (its ancestors' names joined by "/").</summary>
    public string PathOf(string name)
    {
        var parts = new List<string>();
        for (var b = Bones[IndexOf(name)]; ; b = Bones[IndexOf(b.Parent!)])
        {
            parts.Add(b.Name);
            if (b.Parent == null) break;
        }
        parts.Reverse();
        return string.Join('/', parts);
    }
}
