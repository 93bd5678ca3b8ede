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

    /// <inheritdoc />
    protected override void OnWake()
    {
        shaderDropdown = GetComponent<Dropdown>();
        if (shaderDropdown != null) shaderDropdown.OnValueChanged += (_, _) => StartTask(ShaderChanged());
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
        if (shaderDropdown == null || shaders.Count == 0) yield break;
        var shader = shaders[Math.Clamp(shaderDropdown.Value, 0, shaders.Count - 1)];
        TextureManager.Instance.SetShader(shader);
        MeshManager.Instance.SetShader(shader);
    }
}
