using System.Collections;
using Engine.Rendering;

namespace Tavrel;

public partial class TextureManager
{
    /// <summary>The family last applied to each character, by folder name.</summary>
    public Dictionary<string, TextureShaderType> CharacterShaders { get; private set; } = new();

    /// <summary>The family applied last to any character; <see cref="TextureShaderType.Unlit"/> until the first change.</summary>
    public TextureShaderType CurrentCharacterShader { get; private set; }

    /// <summary>
    /// Has every character drawn in family <paramref name="shader"/> from the start: the
    /// start-up walk applies it to each one as it is prepared. For the scene's set-up, before
    /// the walk; a family the scene does not offer changes nothing.
    /// </summary>
    public void StartWithShader(TextureShaderType shader)
    {
        if (GetShaderMaterial(shader) != null) CurrentCharacterShader = shader;
    }

    /// <summary>The first offered entry of a family, or null when the scene offers none.</summary>
    public MaterialInfo? GetShaderMaterial(TextureShaderType shader)
    {
        foreach (var info in _materials)
            if (info != null && info.shader == shader) return info;
        return null;
    }

    /// <summary>The entry of the current family, or null.</summary>
    public MaterialInfo? GetShaderMaterial() => GetShaderMaterial(CurrentCharacterShader);

    /// <summary>
    /// Draws the current character in family <paramref name="shader"/>: its body and robes
    /// share the family's material showing the atlas, its cloaks the cloak material showing
    /// the cloak texture. A family the scene does not offer changes nothing.
    /// </summary>
    public void SetShader(TextureShaderType shader)
    {
        var info = GetShaderMaterial(shader);
        if (info == null) return;
        CurrentCharacterShader = shader;
        CharacterShaders[characterRace] = shader;
        if (info.material != null) info.material.MainTexture = mergedTexture;
        UpdateMaterial(info.material);
        if (info.cloakMaterial != null) info.cloakMaterial.MainTexture = GetCloakTexture();
        UpdateCloakMaterial(info.cloakMaterial);
        DrawCloakWhenWorn();
    }

    /// <summary>Gives <paramref name="mat"/> to every body and robe renderer.</summary>
    public void UpdateMaterial(Material? mat)
    {
        foreach (var renderer in modelRenderers) renderer.SharedMaterial = mat;
    }

    /// <summary>Gives <paramref name="mat"/> to every cloak renderer.</summary>
    public void UpdateCloakMaterial(Material? mat)
    {
        foreach (var renderer in cloakRenderers) renderer.SharedMaterial = mat;
    }

    /// <summary>The loaded cloak texture of the current choice, or null while it loads (or without a cloak layer).</summary>
    public Texture2D? GetCloakTexture()
        => currentCharacterTextures.TryGetValue(TextureType.Cloak, out var cloak) ? cloak.Current : null;

    /// <summary>Puts the cloak texture on the cloak renderers' own materials once it has loaded.</summary>
    internal IEnumerator UpdateCloakTexture()
    {
        if (!currentCharacterTextures.TryGetValue(TextureType.Cloak, out var cloak)) yield break;
        while (!cloak.IsReady) yield return null;
        foreach (var renderer in cloakRenderers)
        {
            var own = renderer.Material;
            if (own != null) own.MainTexture = cloak.Current;
        }
        DrawCloakWhenWorn();
    }

    /// <summary>
    /// Puts the cloak layer on "no cloak" (variant 0) and the cloak update on its way, for a
    /// control that hides the cloak meshes: a hidden cloak is then never recorded as worn, also
    /// when the control's own texture clear was ignored by a busy merge. The cloak is not part
    /// of the skin atlas, so no merge is needed. Does nothing when the layer is on 0 or missing.
    /// </summary>
    public void TakeOffCloak()
    {
        if (!currentCharacterTextures.TryGetValue(TextureType.Cloak, out var cloak) || cloak.SelectedTexture == 0) return;
        cloak.SelectedTexture = 0;
        StartTask(UpdateCloakTexture());
    }

    /// <summary>
    /// Variant 0 of the cloak layer is "no cloak", as a saved look records it: while the layer
    /// is on it the cloak renderers draw nothing, shown or hidden, so a cloak shown at variant
    /// 0 looks like none and a restore of "no cloak" never leaves one in view. The objects'
    /// visibility stays the cloth controls' business. Called wherever the cloak texture is
    /// put on the renderers, so texture and drawing change together.
    /// </summary>
    internal void DrawCloakWhenWorn()
    {
        if (!currentCharacterTextures.TryGetValue(TextureType.Cloak, out var cloak)) return;
        var worn = cloak.SelectedTexture != 0;
        foreach (var renderer in cloakRenderers) renderer.Enabled = worn;
    }
}
