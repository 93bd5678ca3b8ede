/*
 * Checks how a shader drop-down is filled from the scene's materials and when a pick reaches the
 * character. Each test builds a selector on the fixture's canvas through Selector(), steps the
 * fixture until ready, and only then reads the options or makes picks. Changes to the fixture's
 * materials come before Selector(), so the control finds them when it fills its list. Hold() and
 * Release() bracket the stretch in which a pick has to wait.
 */
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using static Tavrel.Tests.UI.EditorControlsFixture;

namespace Tavrel.Tests.UI;

/// <summary>The shader drop-down: lists the families the scene has materials for and applies a pick when the managers are idle.</summary>
public sealed class ShaderSelectorTests : IDisposable
{
    private readonly EditorControlsFixture _f = new(new Race("elf", new[] { TextureType.Skin, TextureType.Hair }, new[] { MeshType.Helm }, Array.Empty<FXType>()));

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Lists_every_material_family_in_order_with_the_first_selected()
    {
        // A family listed twice is offered twice.
        _f.Textures.Materials = _f.Materials.Append(_f.Materials[1]).ToArray();
        var dropdown = Selector().shaderDropdown!;
        _f.StepUntilReady();

        Assert.Equal(new[] { "Unlit", "Diffuse", "Standard", "Toon", "Diffuse" }, dropdown.Options);
        Assert.Equal((0, "Unlit"), (dropdown.Value, dropdown.CaptionText));
        Assert.True(dropdown.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_materials_the_selector_is_hidden()
    {
        _f.Textures.Materials = Array.Empty<MaterialInfo>();
        var selector = Selector();
        _f.StepUntilReady();
        Assert.False(selector.SceneObject.ActiveSelf);
        Assert.Empty(selector.shaders);
    }

    [Fact]
    public void Picks_made_during_a_merge_wait_and_then_all_apply_the_latest()
    {
        var dropdown = Selector().shaderDropdown!;
        _f.StepUntilReady();
        _f.Hold();

        // Options 2 and 3 are Standard and Toon, so a stale first pick would show up as Standard
        // instead of Toon.
        dropdown.Value = 2;
        dropdown.Value = 3;
        _f.Step();
        Assert.Equal(TextureShaderType.Unlit, _f.Textures.CurrentCharacterShader);

        _f.Release();
        _f.StepUntil(() => _f.Textures.CurrentCharacterShader == TextureShaderType.Toon);
        Assert.True(_f.Idle);
        Assert.Equal("Toon body", Body().SharedMaterial!.Name);
        // The other waiting task applied the same, latest pick.
        _f.Step();
        Assert.Equal(TextureShaderType.Toon, _f.Textures.CurrentCharacterShader);
    }

    private ShaderSelector Selector()
    {
        // The Dropdown goes on before the ShaderSelector: tests read shaderDropdown as soon as
        // this returns, before any frame has run.
        var host = new SceneObject("Shader");
        host.Transform.SetParent(_f.Canvas);
        host.AddComponent<Dropdown>();
        return host.AddComponent<ShaderSelector>();
    }

    private SkinnedMeshRenderer Body() =>
        _f.Configs.Config!.GetCharacter()!.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
}
