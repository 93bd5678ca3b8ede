/*
 * Checks which materials the renderers of a character end up with when a shader family is applied,
 * chosen, carried over to another character or not offered. Each test applies a character through
 * the fixture, calls SetShader where needed and compares material references, since renderers are
 * expected to share the family's own objects. The fixture's materials follow the enum order, so
 * index 0 is Unlit, 2 is Standard and 3 is Toon.
 */
using Engine.Rendering;
using Tavrel;

namespace Tavrel.Tests.Textures;

public class TextureShaderTests
{
    [Fact]
    public void FirstCharacterIsDrawnUnlitWithTheAtlasAndTheCloakTexture()
    {
        var f = new TextureManagerFixture();
        var config = f.Character("human", TextureType.Skin, TextureType.Cloak);
        f.Apply(config);
        var unlit = f.Materials[0];
        Assert.Equal(TextureShaderType.Unlit, f.Manager.CharacterShaders["human"]);
        foreach (var part in new[] { "Body", "RobeShort", "RobeLong" })
            Assert.Same(unlit.material, TextureManagerFixture.Renderer(config, part).SharedMaterial);
        Assert.Same(f.Manager.GetMergedTexture(), unlit.material!.MainTexture);
        Assert.Same(unlit.cloakMaterial, TextureManagerFixture.Renderer(config, "Cloak").SharedMaterial);
        Assert.Same(f.Manager.GetCloakTexture(), unlit.cloakMaterial!.MainTexture);
        // Without this check the comparison above would also pass with null on both sides.
        Assert.NotNull(f.Manager.GetCloakTexture());
    }

    [Fact]
    public void FamilyChosenOnOneCharacterFollowsToTheNextButIsNotReappliedToTheFirst()
    {
        var f = new TextureManagerFixture();
        var human = f.Character("human", TextureType.Skin, TextureType.Cloak);
        var orc = f.Character("orc", TextureType.Skin, TextureType.Cloak);
        f.Apply(human);
        f.Manager.SetShader(TextureShaderType.Toon);
        var toon = f.Materials[3];
        Assert.Same(toon.material, TextureManagerFixture.Renderer(human, "Body").SharedMaterial);

        // The orc has no recorded family yet, so it takes over the one in use and gets the shared
        // toon materials.
        f.Apply(orc);
        Assert.Same(toon.material, TextureManagerFixture.Renderer(orc, "Body").SharedMaterial);
        Assert.Same(toon.cloakMaterial, TextureManagerFixture.Renderer(orc, "Cloak").SharedMaterial);
        Assert.Equal(TextureShaderType.Toon, f.Manager.CharacterShaders["orc"]);

        // Back to the human: its record already says Toon, so its renderers keep their own instances.
        var humanBody = TextureManagerFixture.Renderer(human, "Body");
        f.Apply(human);
        // Putting the new atlas on the renderer gives it a material instance of its own. Since the
        // shader step is skipped, the shared toon material does not replace that instance, and the
        // atlas has to be looked for on it.
        Assert.True(humanBody.HasOwnMaterial);
        Assert.Equal(toon.material!.Name + " (Instance)", humanBody.SharedMaterial!.Name);
        Assert.Same(f.Manager.GetMergedTexture(), humanBody.SharedMaterial.MainTexture);
    }

    [Fact]
    public void EditorSceneOffersTheFourFamiliesInSelectorOrder()
        => Assert.Equal(new[] { TextureShaderType.Unlit, TextureShaderType.Diffuse, TextureShaderType.Standard, TextureShaderType.Toon },
            EditorTextureSetup.CreateMaterials().Select(m => m.shader));

    [Fact]
    public void FamilyTheSceneDoesNotOfferChangesNothing()
    {
        var f = new TextureManagerFixture();
        var config = f.Character("human", TextureType.Skin, TextureType.Cloak);
        f.Apply(config);
        f.Manager.SetShader(TextureShaderType.Diffuse);
        // Leaves only Unlit and Diffuse on offer. Diffuse was chosen beforehand, so a fall back to
        // the first family would show as a change.
        f.Manager.Materials = f.Materials.Take(2).ToArray();
        var body = TextureManagerFixture.Renderer(config, "Body").SharedMaterial;
        f.Manager.SetShader(TextureShaderType.Toon);
        Assert.Equal(TextureShaderType.Diffuse, f.Manager.CurrentCharacterShader);
        Assert.Same(body, TextureManagerFixture.Renderer(config, "Body").SharedMaterial);
    }

    [Fact]
    public void OnlyTheFirstEntryOfAFamilyIsUsed()
    {
        var f = new TextureManagerFixture();
        var second = new MaterialInfo { shader = TextureShaderType.Toon, material = new Material(), cloakMaterial = new Material() };
        // The duplicate goes to the end, so the lookup must stop at index 3 and not reach index 4.
        f.Manager.Materials = f.Materials.Append(second).ToArray();
        var config = f.Character("human", TextureType.Skin, TextureType.Cloak);
        f.Apply(config);
        f.Manager.SetShader(TextureShaderType.Toon);
        Assert.Same(f.Materials[3], f.Manager.GetShaderMaterial());
        Assert.Same(f.Materials[3].material, TextureManagerFixture.Renderer(config, "Body").SharedMaterial);
    }

    [Fact]
    public void CloakNotYetLoadedLeavesTheCloakMaterialWithoutTexture()
    {
        var f = new TextureManagerFixture();
        // With five variants, variant 2 is no neighbour of the initial variant 0 and is not loaded
        // ahead, so withholding it after the apply still takes effect.
        f.Loader.With(TextureType.Cloak, 5, 1);
        var config = f.Character("human", TextureType.Skin, TextureType.Cloak);
        f.Apply(config);
        f.Loader.Withheld.Add("Cloak/2/0");
        f.Slot(TextureType.Cloak).SelectedTexture = 2;
        // No frame is stepped after the selection changes, so the family is applied while the
        // cloak texture is still missing.
        f.Manager.SetShader(TextureShaderType.Standard);
        Assert.Null(f.Materials[2].cloakMaterial!.MainTexture);
    }
}
