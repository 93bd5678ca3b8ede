using Engine.Backend;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.App.Commands;

/// <summary>
/// A smoke run's preset journey through the editor's own panels, with pointer and keyboard
/// input as a person would give it: dress the current character, save it under a typed name,
/// undress it, and load the preset from the list. Prints the choices before the save and
/// after the load as "preset: before …" / "preset: after …" (the record's JSON) and
/// "preset: folder …" (where the images are), and keeps a picture of each step. Fails when
/// a step does not finish or the loaded look differs from the saved one.
/// </summary>
public sealed class PresetSmokeJourney(WindowHost host, World world, string? shotsFolder)
{
    /// <summary>The name the journey saves under.</summary>
    public const string PresetName = "Smoke Knight";

    private const int FramesPerStepLimit = 3000;
    private readonly ScriptedInputSource _script = new();

    /// <summary>Runs the journey; false (with a line on stderr) when it did not come round.</summary>
    public bool Run()
    {
        var textures = world.FindAll<TextureManager>().FirstOrDefault();
        var meshes = world.FindAll<MeshManager>().FirstOrDefault();
        var saves = world.FindAll<SaveManager>().FirstOrDefault();
        if (textures == null || meshes == null || saves == null) return Fail("--presets needs the editor scene");
        var input = world.GetOrAddSystem<InputSystem>();
        var live = input.Source;
        input.Source = _script;
        try
        {
            return Journey(textures, meshes, saves);
        }
        finally
        {
            input.Source = live;
        }
    }

    private bool Journey(TextureManager textures, MeshManager meshes, SaveManager saves)
    {
        var layers = textures.currentCharacterTextures.Keys.Where(t => t != TextureType.Skin).ToArray();
        var armour = meshes.GetMeshes().Select(s => s.MeshType).ToArray();
        textures.OnNextTexture(layers, null);
        if (!Settle(textures, meshes, "dressing the skin layers")) return false;
        meshes.OnNextMesh(armour);
        if (!Settle(textures, meshes, "dressing the armour")) return false;
        var before = Capture();
        if (!Shot("preset-1-dressed")) return false;

        if (!Click(Toggle("SavePanel")) || !Click(Find<SaveNameInput>("SavePanel"))) return false;
        _script.Then(s => s.Type(PresetName));
        if (!Frames(2) || !Click(Find<SaveBtn>("SavePanel"))) return false;
        if (!saves.GetSaves().Contains(PresetName)) return Fail("the save panel did not save the preset");

        textures.OnResetTexure(layers);
        if (!Settle(textures, meshes, "undressing the skin layers")) return false;
        meshes.OnClearMesh(armour);
        if (!Settle(textures, meshes, "undressing the armour")) return false;
        if (Capture() == before) return Fail("undressing changed nothing");
        if (!Shot("preset-2-changed")) return false;

        if (!Click(Toggle("LoadPanel"))) return false;
        var entry = Find<SaveListView>("LoadPanel")?.list.FirstOrDefault(e => e.SceneObject.ActiveInHierarchy && e.Text == PresetName);
        if (entry == null) return Fail("the load panel does not list the preset");
        if (!Click(entry) || !Click(Find<LoadBtn>("LoadPanel"))) return false;
        if (!RunUntil(() => !saves.IsRestorePending && textures.currentCharacterTextures.Values.All(s => s.IsReady), "the restore")) return false;
        if (!Frames(3)) return false;
        var after = Capture();
        if (!Shot("preset-3-loaded")) return false;

        Console.WriteLine($"preset: folder {PresetFiles.ImagesFolder + PresetName}");
        Console.WriteLine($"preset: before {before}");
        Console.WriteLine($"preset: after {after}");
        return after == before || Fail("the loaded look differs from the saved one");
    }

    // The current choices as the record's JSON.
    private static string Capture()
    {
        var data = new SaveData();
        return data.InitData() ? SaveDataJson.Write(data) : "";
    }

    private TogglePopup? Toggle(string panel) =>
        world.FindAll<TogglePopup>(includeInactive: true).FirstOrDefault(t => t.popup?.Name == panel);

    private T? Find<T>(string panel) where T : Component =>
        world.FindAll<T>(includeInactive: true).FirstOrDefault(c => c.GetComponentInParent<Popup>()?.Name == panel);

    // Press and release over the middle of a control, then a frame to let it act.
    private bool Click(Component? target)
    {
        if (target?.SceneObject.GetComponent<UiRect>() is not { } rect) return Fail($"a preset control is missing");
        _script.ThenClick(rect.ScreenRect.Center);
        return Frames(3);
    }

    private bool Settle(TextureManager textures, MeshManager meshes, string what) => RunUntil(() =>
        textures.IsReady && meshes.IsReady && meshes.buildCoroutine is null or { IsDone: true }
        && textures.currentCharacterTextures.Values.All(s => s.IsReady), what);

    private bool Frames(int count)
    {
        for (var i = 0; i < count; i++) host.RunFrame(world);
        return true;
    }

    private bool RunUntil(Func<bool> done, string what)
    {
        for (var frames = 0; !done(); frames++)
        {
            if (frames >= FramesPerStepLimit || host.CloseRequested) return Fail($"{what} did not finish within {FramesPerStepLimit} frames");
            host.RunFrame(world);
        }
        return true;
    }

    private bool Shot(string name)
    {
        if (shotsFolder == null) return true;
        Directory.CreateDirectory(shotsFolder);
        return host.RunFrame(world, Path.Combine(shotsFolder, name + ".png"));
    }

    private static bool Fail(string message)
    {
        Console.Error.WriteLine($"smoke: {message}");
        return false;
    }
}
