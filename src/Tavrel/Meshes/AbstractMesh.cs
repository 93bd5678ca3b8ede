using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Tavrel.Mesh;

/// <summary>
/// One place on a character where one armour or body mesh can be worn. The slot owns the
/// meshes the catalogue offers for its character and type (instantiated once, kept switched
/// off under the shared holder "ModularMesh"), one texture slot per mesh, and the choice of
/// the worn mesh or none. The worn mesh hangs from the slot's anchor bone once its current
/// texture has arrived.
/// </summary>
public abstract class AbstractMesh
{
    /// <summary>The name of the shared holder of every mesh instance that is not worn.</summary>
    public const string HolderName = "ModularMesh";

    /// <summary>The shared holder object; unworn instances hang under it, switched off.</summary>
    public SceneObject parent;

    /// <summary>The character bone the worn mesh is attached to.</summary>
    public Transform? anchor;

    /// <summary>The block of this slot in the armour atlas, 0 to 15.</summary>
    public int MergeOrder;

    private AbstractTexture[]? _textures;
    private readonly MeshType _meshType;
    private SceneObject[]? _meshes;
    private int _selectedMesh;

    /// <summary>The load-completion routine handed to the loader.</summary>
    public Action<SceneObject?[]?, AbstractTexture[]?> loadCallback;

    private bool _isReady;

    /// <summary>The character's folder name; the loader matches catalogue entries by it.</summary>
    public string CharacterRace;

    /// <summary>Creates the slot and asks the loader for its meshes at once.</summary>
    protected AbstractMesh(IMeshLoader loader, Transform? anchor, string characterRace, MeshType type, int order)
    {
        _selectedMesh = -1;
        this.anchor = anchor;
        CharacterRace = characterRace;
        _meshType = type;
        MergeOrder = order;
        parent = SlotHolder.FindOrCreate();
        _isReady = false;
        loadCallback = LoadingMeshes;
        loader.ParseMeshes(this, loadCallback);
    }

    /// <summary>The texture slot of the worn mesh, or of mesh 0 when none is worn; null while the slot has no meshes.</summary>
    public AbstractTexture? Texture
    {
        get
        {
            if (_textures == null || _textures.Length == 0) return null;
            return _selectedMesh >= 0 && _selectedMesh < _textures.Length ? _textures[_selectedMesh] : _textures[0];
        }
    }

    /// <summary>The texture slots of the meshes, one per mesh in mesh order; empty until the loader has answered.</summary>
    public IReadOnlyList<AbstractTexture> MeshTextures => _textures ?? Array.Empty<AbstractTexture>();

    /// <summary>The slot type, one member.</summary>
    public MeshType MeshType => _meshType;

    /// <summary>The live mesh instances in catalogue order; null until the loader has answered.</summary>
    public SceneObject[]? Meshes => _meshes;

    /// <summary>The number of meshes; 0 while they have not arrived.</summary>
    public int MeshesCount => _meshes?.Length ?? 0;

    /// <summary>
    /// The worn mesh's index, −1 for none. Writing takes the worn mesh off and clamps: at or
    /// past the count gives none, −2 or less gives the last mesh. It does not attach the new one.
    /// </summary>
    public int SelectedMesh
    {
        get => _selectedMesh;
        set
        {
            TakeOff();
            if (_meshes == null) _selectedMesh = -1;
            else if (value >= _meshes.Length) _selectedMesh = -1;
            else if (value <= -2) _selectedMesh = _meshes.Length - 1;
            else _selectedMesh = value;
        }
    }

    /// <summary>
    /// True once the meshes are instantiated and the current texture is loaded. A slot that
    /// received no meshes is ready once the loader has answered: it has nothing to wait for.
    /// </summary>
    public bool IsReady => _isReady && (Texture?.IsReady ?? true);

    /// <summary>The slot's content folder in the authoring tree.</summary>
    public abstract string GetFolderPath();

    /// <summary>The worn instance, or null.</summary>
    public SceneObject? GetMesh() =>
        _meshes != null && _selectedMesh >= 0 && _selectedMesh < _meshes.Length ? _meshes[_selectedMesh] : null;

    /// <summary>
    /// Steps to the next texture variant of the worn mesh, or past its last variant to the
    /// next mesh's variant 0 (past the last mesh: none).
    /// </summary>
    public void MoveNext()
    {
        var worn = GetMesh();
        var texture = Texture;
        // A mesh without texture variants has nothing to step through: it steps to the next mesh.
        if (worn != null && texture != null && texture.textures.Length > 0 && texture.SelectedTexture != texture.textures.Length - 1)
        {
            texture.MoveNext();
            UpdateTextureListeners();
            return;
        }
        SelectedMesh = worn == null ? 0 : _selectedMesh + 1;
        if (Texture is { } current) current.SelectedTexture = 0;
        UpdateTextureListeners();
    }

    /// <summary>The reverse of <see cref="MoveNext"/>: from none to the last mesh's last variant.</summary>
    public void MovePrev()
    {
        if (GetMesh() == null)
        {
            SelectedMesh = -2;
            if (Texture is { } last) last.SelectedTexture = 0;
        }
        else if (Texture is { SelectedTexture: 0 })
        {
            SelectedMesh = _selectedMesh - 1;
            if (Texture is { } previous) previous.SelectedTexture = 0;
        }
        Texture?.MovePrev();
        UpdateTextureListeners();
    }

    /// <summary>Takes the worn mesh off.</summary>
    public void Reset() => UnsetMesh();

    /// <summary>Wears a random mesh (or none, one of count + 1 equal chances) in a random variant.</summary>
    public void Shuffle()
    {
        SelectedMesh = RandomSource.Range(-1, MeshesCount);
        Texture?.Shuffle();
        UpdateTextureListeners();
    }

    /// <summary>Wears mesh <paramref name="mesh"/> (clamped as <see cref="SelectedMesh"/> does).</summary>
    public void SetMesh(int mesh)
    {
        SelectedMesh = mesh;
        UpdateTextureListeners();
    }

    /// <summary>Chooses texture variant <paramref name="texture"/> of the current mesh.</summary>
    public void SetTexture(int texture)
    {
        if (Texture is { } current) current.SelectedTexture = texture;
        UpdateTextureListeners();
    }

    /// <summary>Steps the slot-wide colour on.</summary>
    public void MoveNextColor() => ChangeColor(c => c + 1);

    /// <summary>Steps the slot-wide colour back.</summary>
    public void MovePrevColor() => ChangeColor(c => c - 1);

    /// <summary>Sets the slot-wide colour.</summary>
    public void SetColor(int color) => ChangeColor(_ => color);

    /// <summary>Sets the slot-wide colour to 0.</summary>
    public void ResetColor() => ChangeColor(_ => 0);

    private void ChangeColor(Func<int, int> next)
    {
        if (Texture is { } current) current.SelectedColor = next(current.SelectedColor);
        UpdateTexturesColor();
        UpdateTextureListeners();
    }

    private void LoadingMeshes(SceneObject?[]? meshObjects, AbstractTexture[]? textures)
    {
        _textures = textures;
        if (meshObjects != null) _meshes = SlotHolder.Instantiate(meshObjects, parent, _meshType.ToString());
        _isReady = true;
    }

    private void UpdateMesh()
    {
        var worn = GetMesh();
        if (worn == null || anchor == null) return;
        SlotHolder.Attach(worn, anchor);
        var current = Texture?.Current;
        foreach (var renderer in worn.GetComponentsInChildren<Renderer>())
        {
            if (renderer.Material is not { } own) continue;
            own.MainTexture = current;
            renderer.TextureRect = Renderer.WholeTexture; // its own texture, not an atlas block
        }
        worn.SetActive(true);
    }

    private void TakeOff()
    {
        if (GetMesh() is { } worn) SlotHolder.PutAway(worn, parent);
    }

    private void UnsetMesh()
    {
        TakeOff();
        SelectedMesh = -1;
    }

    private void OnTextureChanged(object? sender, EventArgs e)
    {
        if (Texture is { } current) current.OnTextureLoaded -= OnTextureChanged;
        UpdateMesh();
    }

    private void UpdateTextureListeners()
    {
        var current = Texture;
        if (current == null) return;
        if (current.IsReady)
        {
            UpdateMesh();
            return;
        }
        current.OnTextureLoaded -= OnTextureChanged;
        current.OnTextureLoaded += OnTextureChanged;
    }

    private void UpdateTexturesColor()
    {
        var current = Texture;
        if (_textures == null || current == null) return;
        var color = current.SelectedColor;
        foreach (var texture in _textures) texture.SelectedColor = color;
    }

}
