using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Base of everything drawn. A renderer is drawn while it is enabled and its object is
/// active in the hierarchy. It has a shared material and, once <see cref="Material"/> is
/// read, an instance of its own (a copy of the shared one).
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _shared;
    private bool _ownsInstance;

    /// <summary>The material as shared with other renderers. Setting it drops any own instance.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsInstance = false;
        }
    }

    /// <summary>This renderer's own material: made as a copy of the shared one on first access.</summary>
    public Material? Material
    {
        get
        {
            if (_shared == null) return null;
            if (!_ownsInstance)
            {
                _shared = new Material(_shared) { Name = _shared.Name + " (Instance)" };
                _ownsInstance = true;
            }
            return _shared;
        }
        set
        {
            _shared = value;
            _ownsInstance = value != null;
        }
    }

    /// <summary>True once this renderer has its own material instance.</summary>
    public bool HasOwnMaterial => _ownsInstance;

    /// <summary>The whole texture as a <see cref="TextureRect"/>.</summary>
    public static readonly Vector4 WholeTexture = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The part of the main texture this renderer's texture coordinates span, in texture
    /// units: the lower-left corner in X and Y, the size in Z and W. A mesh made for a texture
    /// of its own is drawn from one block of an atlas by giving that block here; the whole
    /// texture by default.
    /// </summary>
    public Vector4 TextureRect { get; set; } = WholeTexture;

    /// <summary>
    /// The triangles to draw when not all of the mesh is to be drawn (parts that other
    /// surfaces always cover), or null for the whole mesh. A subset made for another mesh or
    /// an older version of it is ignored.
    /// </summary>
    public TriangleSubset? DrawnTriangles { get; set; }

    /// <summary>Whether this renderer casts into the ink outline pass of toon materials.</summary>
    public bool DrawOutline { get; set; } = true;

    /// <inheritdoc />
    protected internal override void OnCloned(Component original)
    {
        // A copy shares the original's material as its shared one, like any other asset.
        _ownsInstance = false;
    }
}
