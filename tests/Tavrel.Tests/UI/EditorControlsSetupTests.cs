/*
 * Builds the whole control screen on the fixture's canvas with one AddControlPanels call and
 * drives it by clicks only, reading the results back from the managers' slots and the character's
 * renderers. The constructor adds the panels and steps through start-up, so each test begins idle
 * on the first race, wood_elf. A click may start a merge that runs over several frames, so a test
 * steps until the fixture is idle before it asserts.
 */
using Engine.Scene;
using Engine.UI;
using static Tavrel.Tests.UI.EditorControlsFixture;

namespace Tavrel.Tests.UI;

/// <summary>The editor screen's control panels, built as the scene builds them, over the real managers.</summary>
public sealed class EditorControlsSetupTests : IDisposable
{
    private readonly EditorControlsFixture _f = new(
        new Race("wood_elf", new[] { TextureType.Skin, TextureType.Hair, TextureType.Pants, TextureType.RobeLong, TextureType.RobeShort, TextureType.Cloak },
            new[] { MeshType.Helm, MeshType.ArmLeft, MeshType.ArmRight }, new[] { FXType.Eye }),
        new Race("orc", new[] { TextureType.Skin }, Array.Empty<MeshType>(), Array.Empty<FXType>()));

    private readonly EditorControlsSetup.Parts _ui;

    public EditorControlsSetupTests()
    {
        // The panels go in before any frame is stepped, so they are present for the whole start-up
        // walk.
        _ui = EditorControlsSetup.AddControlPanels(_f.Canvas);
        _f.StepUntilReady();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Rows_step_their_groups_and_grey_out_for_a_race_without_them()
    {
        Click(RowButton("Hair", "NextTexture"));
        _f.StepUntil(() => _f.Idle);
        Assert.Equal(1, _f.Texture(TextureType.Hair).SelectedTexture);

        // Both arms step together from one row.
        Click(RowButton("Arms", "NextMesh"));
        _f.StepUntil(() => _f.Idle);
        // One click lands both arms on 0, the first of the two meshes offered; an empty slot holds
        // -1.
        Assert.Equal((0, 0), (_f.Mesh(MeshType.ArmLeft).SelectedMesh, _f.Mesh(MeshType.ArmRight).SelectedMesh));
        // wood_elf lists neither a beard texture nor any leg armour.
        Assert.False(RowButton("Beard", "NextTexture").Interactable);
        Assert.False(RowButton("Legs", "NextMesh").Interactable);

        Click(_ui.NextCharacter);
        // Idle alone is not enough here: the character switch runs as a coroutine of its own.
        _f.StepUntil(() => _f.Configs.currentCoroutine == null && _f.Idle);
        Assert.Equal("Orc", _ui.RaceName.Text);
        Assert.False(RowButton("Hair", "NextTexture").Interactable);
        Assert.True(RowButton("Skin", "NextTexture").Interactable);
    }

    [Fact]
    public void The_race_name_shows_and_randomise_and_clear_all_reach_every_part()
    {
        Assert.Equal("Wood elf", _ui.RaceName.Text);
        Assert.Equal(new[] { "Unlit", "Diffuse", "Standard", "Toon" }, _ui.Shader.shaderDropdown!.Options);

        for (var i = 0; i < 5; i++)
        {
            Click(_ui.Random);
            _f.StepUntil(() => _f.Idle);
            Assert.Equal(_f.Mesh(MeshType.ArmLeft).SelectedMesh, _f.Mesh(MeshType.ArmRight).SelectedMesh);
        }

        Click(_ui.ClearAll);
        _f.StepUntil(() => _f.Idle);
        Assert.Equal((0, 0), (_f.Texture(TextureType.Hair).SelectedTexture, _f.Texture(TextureType.Pants).SelectedTexture));
        // Cleared armour is -1, no mesh at all, while a cleared texture goes back to variant 0.
        Assert.All(new[] { MeshType.Helm, MeshType.ArmLeft, MeshType.ArmRight }, m => Assert.Equal(-1, _f.Mesh(m).SelectedMesh));
        Assert.False(_f.Shown("RobeLong") || _f.Shown("RobeShort") || _f.Shown("Cloak"));

        // The long-robe switch puts the robe back on and keeps the short one off.
        Click(RowButton("Long robe", "NextTexture"));
        _f.StepUntil(() => _f.Idle);
        Assert.Equal((true, false), (_f.Shown("RobeLong"), _f.Shown("RobeShort")));
    }

    /// <summary>
    /// Finds a button by its path, row name then button name, so these strings must match the names
    /// the panels give their objects.
    /// </summary>
    private Button RowButton(string row, string button) =>
        _ui.Rows.Content!.Transform.Find(row + "/" + button)!.SceneObject.GetComponent<Button>()!;
}
