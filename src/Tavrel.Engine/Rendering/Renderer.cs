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

    /// <summary>Whether this renderer casts into the ink outline pass of toon materials.</summary>
    public bool DrawOutline { get; set; } = true;

    /// <inheritdoc />
    protected internal override void OnCloned(Component original)
    {
        // A copy shares the original's material as its shared one, like any other asset.
        _ownsInstance = false;
    }
}
