using System.Collections;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// A drop-down list of the shader families the texture manager has materials for. Picking
/// one switches the character's skin, cloak and armour materials as soon as both managers
/// are idle. It starts on the family the characters are drawn in from the start.
/// </summary>
public class ShaderSelector : Behaviour
{
    /// <summary>The drop-down list on the same scene object, found on wake-up.</summary>
    public Dropdown? shaderDropdown;

    /// <summary>Entry i: the shader family of drop-down entry i; built at start.</summary>
    public List<TextureShaderType> shaders = new();

    // Picks made and not yet applied.
    private int _picks;

    /// <inheritdoc />
    protected override void OnWake()
    {
        shaderDropdown = GetComponent<Dropdown>();
        if (shaderDropdown != null) shaderDropdown.OnValueChanged += (_, _) => Picked();
    }

    // A pick waits in the editor's queue like any other click while a merge or build runs.
    private void Picked()
    {
        _picks++;
        var name = $"Shader: {shaderDropdown?.CaptionText}";
        if (!EditorActionQueue.Route(name, () => StartTask(ShaderChanged()))) _picks--;
    }

    /// <summary>
    /// While no pick is on its way, the list shows the family the character is drawn with,
    /// also when something else (an undo) changed it.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (_picks > 0 || shaderDropdown == null || TextureManager.Instance is not { } textures) return;
        var shown = shaderDropdown.Value;
        if (shown >= 0 && shown < shaders.Count && shaders[shown] == textures.CurrentCharacterShader) return;
        var index = shaders.IndexOf(textures.CurrentCharacterShader);
        if (index < 0) return;
        shaderDropdown.SetValueWithoutNotify(index);
        shaderDropdown.CaptionText = shaders[index].ToString();
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        shaders = new List<TextureShaderType>();
        shaderDropdown?.ClearOptions();
        foreach (var info in TextureManager.Instance?.Materials ?? Array.Empty<MaterialInfo>())
        {
            shaders.Add(info.shader);
            shaderDropdown?.AddOption(info.shader.ToString());
        }
        if (shaders.Count == 0)
        {
            // Nothing to choose from: the selector is not shown at all.
            SceneObject.SetActive(false);
            return;
        }
        if (shaderDropdown == null) return;
        // The family the characters are drawn in from the start (the one picked in the last run).
        var current = Math.Max(0, shaders.IndexOf(TextureManager.Instance?.CurrentCharacterShader ?? shaders[0]));
        shaderDropdown.SetValueWithoutNotify(current);
        shaderDropdown.CaptionText = shaders[current].ToString();
    }

    /// <summary>Waits until both managers are idle, then applies the entry selected at that moment.</summary>
    public IEnumerator ShaderChanged()
    {
        while (!(TextureManager.Instance is { IsReady: true } && MeshManager.Instance is { IsReady: true }))
            yield return null;
        _picks = Math.Max(0, _picks - 1);
        if (shaderDropdown == null || shaders.Count == 0) yield break;
        var shader = shaders[Math.Clamp(shaderDropdown.Value, 0, shaders.Count - 1)];
        TextureManager.Instance.SetShader(shader);
        MeshManager.Instance.SetShader(shader);
    }
}
