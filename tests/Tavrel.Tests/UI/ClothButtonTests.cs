/*
 * Tests buttons that change a robe texture and then hide or show cloth renderers once the skin
 * merge has ended. Each test sets the starting visibility and texture, clicks, steps the fixture
 * until idle, and compares the renderers with the slots. The second test holds a merge open to
 * separate the two effects of a click: the cloth change is kept for later, while the texture
 * change is dropped.
 */
using static Tavrel.Tests.UI.EditorControlsFixture;

namespace Tavrel.Tests.UI;

/// <summary>The cloth buttons: a texture step, then cloth renderers shown and hidden once the merge is over.</summary>
public sealed class ClothButtonTests : IDisposable
{
    private readonly EditorControlsFixture _f = new(new Race("elf",
        new[] { TextureType.Skin, TextureType.Hair, TextureType.RobeLong, TextureType.RobeShort, TextureType.Cloak },
        Array.Empty<MeshType>(), Array.Empty<FXType>()));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The second case names the cloak in both lists and it ends up visible, so showing runs after
    /// hiding. In the third, a combined value in one entry leaves the short robe visible: each
    /// entry has to be a single kind, and several kinds need several entries.
    /// </summary>
    public static TheoryData<SkinMeshType[], SkinMeshType[], bool, bool, bool> Cases => new()
    {
        // hide, show => long robe, short robe, cloak shown (the long robe and the cloak start hidden)
        { new[] { SkinMeshType.RobeShort }, new[] { SkinMeshType.RobeLong }, true, false, false },
        { new[] { SkinMeshType.Cloak }, new[] { SkinMeshType.Cloak }, false, true, true },
        { new[] { SkinMeshType.RobeShort | SkinMeshType.RobeLong }, Array.Empty<SkinMeshType>(), false, true, false },
        { Array.Empty<SkinMeshType>(), Array.Empty<SkinMeshType>(), false, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void After_the_merge_the_hidden_kinds_go_and_the_shown_kinds_come(SkinMeshType[] hide, SkinMeshType[] show, bool longRobe, bool shortRobe, bool cloak)
    {
        var button = _f.Control<NextSkinMeshBtn>(b =>
        {
            b.typeMask = TextureType.RobeLong;
            b.clearTypeMask = TextureType.RobeShort;
            (b.disableMeshes, b.activeMeshes) = (hide, show);
        });
        _f.StepUntilReady();
        _f.Configs.Config!.GetLongRobeMeshes()[0]!.SceneObject.SetActive(false);
        _f.Configs.Config!.GetCloakMesshes()[0]!.SceneObject.SetActive(false);
        // A value other than 0 makes the clear visible: afterwards the short robe is back at 0 and
        // the long robe has stepped from 0 to 1, whatever the cloth lists say.
        _f.Texture(TextureType.RobeShort).SelectedTexture = 2;

        Click(button);
        _f.StepUntil(() => _f.Idle);

        Assert.Equal((longRobe, shortRobe, cloak), (_f.Shown("RobeLong"), _f.Shown("RobeShort"), _f.Shown("Cloak")));
        Assert.Equal((1, 0), (_f.Texture(TextureType.RobeLong).SelectedTexture, _f.Texture(TextureType.RobeShort).SelectedTexture));
    }

    [Fact]
    public void A_click_during_another_merge_changes_the_cloth_when_that_merge_ends()
    {
        var button = _f.Control<ClearSkinMeshBtn>(b => (b.typeMask, b.disableMeshes) = (TextureType.RobeLong, new[] { SkinMeshType.RobeLong }));
        _f.StepUntilReady();
        var robe = _f.Texture(TextureType.RobeLong);
        (robe.SelectedTexture, robe.SelectedColor) = (2, 2);
        // Keeps the merge open until Release, so both clicks fall while the manager is busy.
        _f.Hold();

        Click(button);
        Click(button);
        _f.Step();
        Assert.True(_f.Shown("RobeLong"));

        _f.Release();
        _f.StepUntil(() => _f.Idle);
        Assert.False(_f.Shown("RobeLong"));
        // The busy manager ignored the texture clear itself.
        Assert.Equal((2, 2), (robe.SelectedTexture, robe.SelectedColor));

        // Nothing stays attached: the next clear resets the texture and leaves a re-shown robe alone.
        _f.Configs.Config!.GetLongRobeMeshes()[0]!.SceneObject.SetActive(true);
        // An edit unrelated to the robe: a handler left over from the two clicks would hide the
        // robe again when it ends.
        _f.Textures.OnResetColor(new[] { TextureType.Hair });
        _f.StepUntil(() => _f.Idle);
        Assert.True(_f.Shown("RobeLong"));
        // The same button now finds the manager idle, so this time the texture clear goes through.
        Click(button);
        _f.StepUntil(() => _f.Idle);
        Assert.Equal((0, 0), (robe.SelectedTexture, robe.SelectedColor));
    }
}
