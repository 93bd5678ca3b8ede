using Engine.Scene;
using Engine.Services;
using Tavrel.Mesh;

namespace Tavrel.FX;

/// <summary>
/// One place on a character where an effect mesh can be shown (eyes or torso). Like a mesh
/// slot it owns the catalogue's meshes for its character and type and the choice of one or
/// none, but effect meshes keep their own materials: no texture slots, colours or atlas block.
/// </summary>
public abstract class AbstractFXMesh
{
    /// <summary>The shared holder object; unshown instances hang under it, switched off.</summary>
    public SceneObject parent;

    /// <summary>The character bone the shown mesh is attached to.</summary>
    public Transform? anchor;

    private readonly FXType _fxType;

    /// <summary>The live effect instances in catalogue order; null until (or, without a catalogue entry, after) the loader answers.</summary>
    public SceneObject[]? meshes;

    private int _selectedMesh;

    /// <summary>The load-completion routine handed to the loader.</summary>
    public Action<SceneObject?[]?> loadCallback;

    /// <summary>The character's folder name; the loader matches catalogue entries by it.</summary>
    public string CharacterRace;

    /// <summary>Creates the slot and asks the loader for its meshes at once.</summary>
    protected AbstractFXMesh(IMeshLoader loader, Transform? anchor, string characterRace, FXType type)
    {
        _selectedMesh = -1;
        this.anchor = anchor;
        CharacterRace = characterRace;
        _fxType = type;
        parent = SlotHolder.FindOrCreate();
        loadCallback = LoadingMeshes;
        loader.ParseMeshes(this, loadCallback);
    }

    /// <summary>The effect type.</summary>
    public FXType FxType => _fxType;

    /// <summary>The number of effect meshes; 0 while none have arrived.</summary>
    public int MeshesCount => meshes?.Length ?? 0;

    /// <summary>The shown mesh's index, −1 for none.</summary>
    public int SelectedMesh
    {
        get => _selectedMesh;
        private set
        {
            TakeOff();
            if (meshes == null) _selectedMesh = -1;
            else if (value >= meshes.Length) _selectedMesh = -1;
            else if (value <= -2) _selectedMesh = meshes.Length - 1;
            else _selectedMesh = value;
        }
    }

    /// <summary>True once the loader has answered and the meshes are instantiated (also when none came).</summary>
    public bool IsReady { get; private set; }

    /// <summary>The slot's content folder in the authoring tree.</summary>
    public abstract string GetFolderPath();

    /// <summary>The shown instance, or null.</summary>
    public SceneObject? GetMesh() =>
        meshes != null && _selectedMesh >= 0 && _selectedMesh < meshes.Length ? meshes[_selectedMesh] : null;

    /// <summary>Attaches the selected mesh to the anchor and switches it on.</summary>
    public void UpdateMesh()
    {
        var shown = GetMesh();
        if (shown == null || anchor == null) return;
        SlotHolder.Attach(shown, anchor);
        shown.SetActive(true);
    }

    /// <summary>Shows the next mesh (past the last: none; from none: the first).</summary>
    public void MoveNext()
    {
        SelectedMesh = _selectedMesh + 1;
        UpdateMesh();
    }

    /// <summary>Shows the previous mesh (from none: the last; from the first: none).</summary>
    public void MovePrev()
    {
        SelectedMesh = _selectedMesh - 1;
        UpdateMesh();
    }

    /// <summary>Hides the shown mesh.</summary>
    public void Reset() => UnsetMesh();

    /// <summary>Shows a random mesh or none (one of count + 1 equal chances).</summary>
    public void Shuffle()
    {
        SelectedMesh = RandomSource.Range(-1, MeshesCount);
        UpdateMesh();
    }

    /// <summary>Shows mesh <paramref name="mesh"/>, clamped: at or past the count none, −2 or less the last.</summary>
    public void SetMesh(int mesh)
    {
        SelectedMesh = mesh;
        UpdateMesh();
    }

    /// <summary>Takes the loader's templates: one switched-off instance each under the holder.</summary>
    protected void LoadingMeshes(SceneObject?[]? meshObjects)
    {
        if (meshObjects != null) meshes = SlotHolder.Instantiate(meshObjects, parent, $"{_fxType} FX");
        IsReady = true;
    }

    private void TakeOff()
    {
        if (GetMesh() is { } shown) SlotHolder.PutAway(shown, parent);
    }

    private void UnsetMesh()
    {
        TakeOff();
        SelectedMesh = -1;
    }
}
