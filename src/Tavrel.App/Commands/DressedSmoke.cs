using Engine.Backend;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.App.Commands;

/// <summary>
/// Dresses the current character fully through the appearance panel's own buttons, with
/// pointer input as a person would give it: the next piece on every armour row, the next
/// effect on every effect row, then the long robe and a cloak on their rows. Each click is
/// waited for until the merge or build it started is over, bounded by frames. Prints
/// "dressed: CLICKS clicks, ARMOUR armour piece(s) worn, EFFECTS effect(s), robe …, cloak …".
/// </summary>
public sealed class DressedSmoke(WindowHost host, World world)
{
    private const int FramesPerStepLimit = 3000;
    private readonly PanelPointer _pointer = new(host, world);

    /// <summary>Dresses the character; false (with a line on stderr) when a step did not finish.</summary>
    public bool Run()
    {
        var textures = world.FindAll<TextureManager>().FirstOrDefault();
        var meshes = world.FindAll<MeshManager>().FirstOrDefault();
        if (textures == null || meshes == null) return Fail("--dressed needs the editor scene");
        var input = world.GetOrAddSystem<InputSystem>();
        var live = input.Source;
        input.Source = _pointer.Script;
        try
        {
            var buttons = new List<Component>();
            buttons.AddRange(world.FindAll<NextMeshBtn>(includeInactive: true));
            buttons.AddRange(world.FindAll<NextFXBtn>(includeInactive: true));
            buttons.AddRange(world.FindAll<NextSkinMeshBtn>(includeInactive: true)
                .Where(b => b.typeMask is TextureType.RobeLong or TextureType.Cloak));
            var clicks = 0;
            foreach (var button in buttons)
            {
                if (button.GetComponent<Button>() is { Interactable: false }) continue;
                if (!_pointer.Click(button) || !Settle(textures, meshes)) return false;
                clicks++;
            }
            var armour = meshes.GetMeshes().Count(s => s.SelectedMesh >= 0);
            Console.WriteLine($"dressed: {clicks} clicks, {armour} armour slot(s) worn, robe {Shown(textures, TextureType.RobeLong)}, cloak {Shown(textures, TextureType.Cloak)}");
            return true;
        }
        finally
        {
            input.Source = live;
        }
    }

    private static string Shown(TextureManager textures, TextureType layer) =>
        textures.currentCharacterTextures.TryGetValue(layer, out var slot) ? $"variant {slot.SelectedTexture}" : "none";

    private bool Settle(TextureManager textures, MeshManager meshes)
    {
        for (var frames = 0; ; frames++)
        {
            if (textures.IsReady && meshes.IsReady && meshes.buildCoroutine is null or { IsDone: true }
                && textures.currentCharacterTextures.Values.All(s => s.IsReady)) return true;
            if (frames >= FramesPerStepLimit || host.CloseRequested) return Fail($"a dressing click did not finish within {FramesPerStepLimit} frames");
            host.RunFrame(world);
        }
    }

    private static bool Fail(string message)
    {
        Console.Error.WriteLine($"smoke: {message}");
        return false;
    }
}
