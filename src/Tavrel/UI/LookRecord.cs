using Engine.Rendering;

namespace Tavrel;

/// <summary>
/// Everything that makes up the current character's look, as one value: the preset record
/// (every texture, armour and effect choice, robes and cloak), the armour colours a preset
/// does not keep, the shader family, and which cloth renderers are shown. Two records are
/// equal when they would show the same look; the editor's undo keeps one per change and
/// puts an older one back with <see cref="Restore"/>.
/// </summary>
public sealed class LookRecord : IEquatable<LookRecord>
{
    private LookRecord(string race, SaveData record, Dictionary<MeshType, int> meshColours, TextureShaderType shader, bool shortRobeShown, bool longRobeShown, bool cloakShown)
    {
        Race = race;
        Record = record;
        MeshColours = meshColours;
        Shader = shader;
        ShortRobeShown = shortRobeShown;
        LongRobeShown = longRobeShown;
        CloakShown = cloakShown;
    }

    /// <summary>The character (folder name) the look was taken from.</summary>
    public string Race { get; }

    /// <summary>The choices, as a preset records them.</summary>
    public SaveData Record { get; }

    /// <summary>The colour of each armour slot's current mesh.</summary>
    public IReadOnlyDictionary<MeshType, int> MeshColours { get; }

    /// <summary>The shader family the character is drawn with.</summary>
    public TextureShaderType Shader { get; }

    /// <summary>Whether the short-robe renderers are shown.</summary>
    public bool ShortRobeShown { get; }

    /// <summary>Whether the long-robe renderers are shown.</summary>
    public bool LongRobeShown { get; }

    /// <summary>Whether the cloak renderers are shown.</summary>
    public bool CloakShown { get; }

    /// <summary>The look of the current character now, or null without both managers.</summary>
    public static LookRecord? Capture()
    {
        if (TextureManager.Instance is not { } textures || MeshManager.Instance is not { } meshes) return null;
        var record = new SaveData();
        record.InitData(textures, meshes);
        var colours = new Dictionary<MeshType, int>();
        foreach (var slot in meshes.GetMeshes())
            colours[slot.MeshType] = slot.Texture?.SelectedColor ?? 0;
        var config = ConfigManager.Instance?.Config;
        return new LookRecord(textures.CharacterRace, record, colours, textures.CurrentCharacterShader,
            Shown(config?.GetShortRobeMeshes()), Shown(config?.GetLongRobeMeshes()), Shown(config?.GetCloakMesshes()));
    }

    /// <summary>
    /// Puts this look back on the current character, with the managers idle: the shader
    /// family first, then the choices through the restore a preset load uses (both atlases
    /// composed afresh), then the cloth renderers shown and hidden as they were.
    /// </summary>
    public void Restore()
    {
        if (TextureManager.Instance is not { } textures || MeshManager.Instance is not { } meshes) return;
        if (textures.CurrentCharacterShader != Shader)
        {
            textures.SetShader(Shader);
            meshes.SetShader(Shader);
        }
        if (SaveManager.Instance is { } saves) saves.RestoreRecord(Record, MeshColours);
        else
        {
            textures.RecomposeTexture(Record.textures!, Record.selectedCloak, Record.equipShortRobe, Record.equipLongRobe);
            ((IPresetMeshManager)meshes).RecomposeMeshes(Record.meshes!, Record.fxMeshes!, MeshColours);
        }
        if (ConfigManager.Instance?.Config is not { } config) return;
        Show(config.GetShortRobeMeshes(), ShortRobeShown);
        Show(config.GetLongRobeMeshes(), LongRobeShown);
        Show(config.GetCloakMesshes(), CloakShown);
    }

    /// <inheritdoc />
    public bool Equals(LookRecord? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        return Race == other.Race && Shader == other.Shader && ShortRobeShown == other.ShortRobeShown
            && LongRobeShown == other.LongRobeShown && CloakShown == other.CloakShown
            && Record.equipLongRobe == other.Record.equipLongRobe && Record.equipShortRobe == other.Record.equipShortRobe
            && Record.selectedCloak == other.Record.selectedCloak
            && Same(Record.meshes, other.Record.meshes, (a, b) => a.selectedMesh == b.selectedMesh && a.selectedTexture == b.selectedTexture)
            && Same(Record.fxMeshes, other.Record.fxMeshes, (a, b) => a.selectedMesh == b.selectedMesh)
            && Same(Record.textures, other.Record.textures, (a, b) => a.selectedTexture == b.selectedTexture && a.selectedColor == b.selectedColor)
            && Same(MeshColours, other.MeshColours, (a, b) => a == b);
    }

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is LookRecord other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(Race, Shader, Record.selectedCloak, Record.textures?.Count, Record.meshes?.Count);

    private static bool Same<TKey, TValue>(IReadOnlyDictionary<TKey, TValue>? a, IReadOnlyDictionary<TKey, TValue>? b, Func<TValue, TValue, bool> same) where TKey : notnull
    {
        if (a == null || b == null) return a == b;
        if (a.Count != b.Count) return false;
        foreach (var (key, value) in a)
            if (!b.TryGetValue(key, out var theirs) || !same(value, theirs)) return false;
        return true;
    }

    private static bool Shown(SkinnedMeshRenderer?[]? renderers) => renderers?.Any(r => r != null && r.SceneObject.ActiveSelf) == true;

    private static void Show(SkinnedMeshRenderer?[] renderers, bool shown)
    {
        foreach (var renderer in renderers) renderer?.SceneObject.SetActive(shown);
    }
}
