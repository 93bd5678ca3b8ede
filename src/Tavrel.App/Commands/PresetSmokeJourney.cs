using System.Diagnostics;
using System.Globalization;
using Engine.Backend;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.App.Commands;

/// <summary>
/// A smoke run's preset journey through the editor's own panels, with pointer and keyboard
/// input as a person would give it: dress the current character (its cloak with the cloak
/// row), save it under a typed name, undress it, and load the preset from the list. Prints
/// the choices before the save and after the load as "preset: before …" / "preset: after …"
/// (the record's JSON), "preset: folder …" (where the images are) and, for each save,
/// "preset: save "NAME" N frame(s), longest frame X ms …" (from the Save click to the end
/// of the save, which writes its files in the background), and keeps a picture of each
/// step. With a cloak layer it then steps the cloak round to "no cloak" (its meshes stay
/// shown), saves that, puts a cloak on and loads it back, printing "preset: cloak …" and
/// "preset: cloakless …". Fails when a step does not finish, a save fails, or a loaded look or
/// cloak differs from the saved one.
/// </summary>
public sealed class PresetSmokeJourney(WindowHost host, World world, string? shotsFolder)
{
    /// <summary>The name the journey saves under.</summary>
    public const string PresetName = "Smoke Knight";

    private const int FramesPerStepLimit = 3000;
    // The frames a click takes to reach its control (as Click gives it).
    private const int ClickFrames = 3;
    private const int BaselineFrames = 10;
    private readonly PanelPointer _pointer = new(host, world);

    /// <summary>Runs the journey; false (with a line on stderr) when it did not come round.</summary>
    public bool Run()
    {
        var textures = world.FindAll<TextureManager>().FirstOrDefault();
        var meshes = world.FindAll<MeshManager>().FirstOrDefault();
        var saves = world.FindAll<SaveManager>().FirstOrDefault();
        if (textures == null || meshes == null || saves == null) return Fail("--presets needs the editor scene");
        var input = world.GetOrAddSystem<InputSystem>();
        var live = input.Source;
        input.Source = _pointer.Script;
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
        // Cloth is dressed through its own rows, which show and hide its meshes with its
        // texture; the other layers and the armour straight through the managers.
        var layers = textures.currentCharacterTextures.Keys.Where(t => t is not (TextureType.Skin or TextureType.RobeLong or TextureType.RobeShort or TextureType.Cloak)).ToArray();
        var armour = meshes.GetMeshes().Select(s => s.MeshType).ToArray();
        var hasCloak = textures.currentCharacterTextures.ContainsKey(TextureType.Cloak) && textures.cloakRenderers.Count > 0;
        textures.OnNextTexture(layers, null);
        if (!Settle(textures, meshes, "dressing the skin layers")) return false;
        meshes.OnNextMesh(armour);
        if (!Settle(textures, meshes, "dressing the armour")) return false;
        if (hasCloak && !(StepCloak(textures, meshes, 2) && CloakIs(textures, 2, "stepping the cloak on twice"))) return false;
        var before = Capture();
        var cloakBefore = Cloak(textures);
        if (!Shot("preset-1-dressed")) return false;
        if (!SaveAs(saves, PresetName)) return false;

        textures.OnResetTexure(layers);
        if (!Settle(textures, meshes, "undressing the skin layers")) return false;
        meshes.OnClearMesh(armour);
        if (!Settle(textures, meshes, "undressing the armour")) return false;
        if (hasCloak && !(Click(CloakRow<ClearSkinMeshBtn>()) && Settle(textures, meshes, "clearing the cloak") && CloakIs(textures, 0, "clearing the cloak"))) return false;
        if (Capture() == before) return Fail("undressing changed nothing");
        if (!Shot("preset-2-changed")) return false;

        if (!LoadBack(textures, saves, PresetName)) return false;
        var after = Capture();
        if (!Shot("preset-3-loaded")) return false;

        Console.WriteLine($"preset: folder {PresetFiles.ImagesFolder + PresetName}");
        Console.WriteLine($"preset: before {before}");
        Console.WriteLine($"preset: after {after}");
        if (after != before) return Fail("the loaded look differs from the saved one");
        if (!hasCloak) return true;
        Console.WriteLine($"preset: cloak before {cloakBefore}");
        Console.WriteLine($"preset: cloak after {Cloak(textures)}");
        return CloakIs(textures, 2, "loading the cloaked preset") && NoCloakComesBack(textures, meshes, saves);
    }

    /// <summary>The name of the journey's second preset, saved without a cloak.</summary>
    public const string CloaklessName = "Smoke Cloakless";

    // "No cloak" with the cloak meshes still shown: the cloak row steps on to variant 0 (no
    // cloak) and the look is saved; a cloak is put on, and the load must take it off again.
    private bool NoCloakComesBack(TextureManager textures, MeshManager meshes, SaveManager saves)
    {
        var cloak = textures.currentCharacterTextures[TextureType.Cloak];
        var count = cloak.textures.Length;
        if (!StepCloak(textures, meshes, count - cloak.SelectedTexture) || !CloakIs(textures, 0, "stepping the cloak round to no cloak")) return false;
        var before = Capture();
        if (!Shot("preset-4-cloakless") || !SaveAs(saves, CloaklessName)) return false;
        if (!StepCloak(textures, meshes, 1) || !CloakIs(textures, 1, "putting a cloak on")) return false;
        if (!Shot("preset-5-cloaked")) return false;
        if (!LoadBack(textures, saves, CloaklessName)) return false;
        var after = Capture();
        if (!Shot("preset-6-cloakless-loaded")) return false;
        Console.WriteLine($"preset: cloakless before {before}");
        Console.WriteLine($"preset: cloakless after {after}");
        Console.WriteLine($"preset: cloakless cloak {Cloak(textures)}");
        if (after != before) return Fail("the loaded cloakless look differs from the saved one");
        return CloakIs(textures, 0, "loading the cloakless preset");
    }

    // Clicks the cloak row's next style button as often as asked, each time until the merge is over.
    private bool StepCloak(TextureManager textures, MeshManager meshes, int times)
    {
        for (var i = 0; i < times; i++)
            if (!Click(CloakRow<NextSkinMeshBtn>()) || !Settle(textures, meshes, "stepping the cloak")) return false;
        return true;
    }

    private T? CloakRow<T>() where T : TextureTypeMaskSelector =>
        world.FindAll<T>(includeInactive: true).FirstOrDefault(b => b.typeMask == TextureType.Cloak);

    // What is seen of the cloak: "variant V" while a cloak renderer is drawn, else "none".
    private static string Cloak(TextureManager textures) =>
        textures.cloakRenderers.Any(r => r.IsActiveAndEnabled) ? $"variant {textures.currentCharacterTextures[TextureType.Cloak].SelectedTexture}" : "none";

    private static bool CloakIs(TextureManager textures, int variant, string what)
    {
        var seen = Cloak(textures);
        var expected = variant == 0 ? "none" : $"variant {variant}";
        return seen == expected || Fail($"after {what} the cloak shows {seen}, expected {expected}");
    }

    // Types the name into the save panel and saves, as a person would; waits until the save
    // has ended, which writes its files in the background.
    private bool SaveAs(SaveManager saves, string name)
    {
        if (!Open("SavePanel") || !Click(Find<SaveNameInput>("SavePanel"))) return false;
        _pointer.Script.Then(s => { s.Hold(Key.LeftControl); s.Tap(Key.A); }).Then(s => s.Release(Key.LeftControl)).Then(s => s.Type(name));
        if (!Frames(4) || !SaveThroughPanel(saves, name)) return false;
        return saves.GetSaves().Contains(name) ? Close("SavePanel") : Fail($"saving \"{name}\" through the save panel left no preset");
    }

    // Clicks Save and runs frames until the save has ended, timing each frame from the click
    // on: no frame should wait for the files. The frames just before the click are timed
    // too, as the yardstick of the same view. Prints "preset: save …" with both.
    private bool SaveThroughPanel(SaveManager saves, string name)
    {
        if (Find<SaveBtn>("SavePanel")?.SceneObject.GetComponent<UiRect>() is not { } rect) return Fail("a preset control is missing");
        var clock = new Stopwatch();
        var before = 0.0;
        for (var i = 0; i < BaselineFrames; i++) before = Math.Max(before, TimedFrame(clock));

        _pointer.Script.ThenClick(rect.ScreenRect.Center);
        var during = 0.0;
        var frames = 0;
        var started = false;
        // The click reaches the button within ClickFrames frames; the save ends some frames later.
        for (; frames < ClickFrames || saves.IsSaving; frames++)
        {
            if (frames >= FramesPerStepLimit || host.CloseRequested) return Fail($"saving \"{name}\" did not end within {FramesPerStepLimit} frames");
            during = Math.Max(during, TimedFrame(clock));
            started |= saves.IsSaving;
        }
        if (!started) return Fail($"the save panel did not start saving \"{name}\"{(saves.SaveStatus.Length > 0 ? ": " + saves.SaveStatus : "")}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "preset: save \"{0}\" {1} frame(s), longest frame {2:0.0} ms ({3} frames before it: longest {4:0.0} ms)", name, frames, during, BaselineFrames, before));
        return !saves.SaveFailed || Fail($"saving \"{name}\" failed: {saves.SaveStatus}");
    }

    // One frame; its length in milliseconds.
    private double TimedFrame(Stopwatch clock)
    {
        clock.Restart();
        host.RunFrame(world);
        return clock.Elapsed.TotalMilliseconds;
    }

    // Picks the preset in the load panel's list and loads it; waits until the restore is in.
    private bool LoadBack(TextureManager textures, SaveManager saves, string name)
    {
        if (!Open("LoadPanel")) return false;
        var entry = Find<SaveListView>("LoadPanel")?.list.FirstOrDefault(e => e.SceneObject.ActiveInHierarchy && e.Text == name);
        if (entry == null) return Fail($"the load panel does not list \"{name}\"");
        if (!Click(entry) || !Click(Find<LoadBtn>("LoadPanel"))) return false;
        if (!RunUntil(() => !saves.IsRestorePending && textures.currentCharacterTextures.Values.All(s => s.IsReady), "the restore")) return false;
        return Frames(3) && Close("LoadPanel");
    }

    private bool Open(string panel) => Toggle(panel) is { popup: { } popup } toggle
        ? popup.SceneObject.ActiveSelf || Click(toggle)
        : Fail($"there is no {panel}");

    private bool Close(string panel) => Toggle(panel) is not { popup: { } popup } toggle || !popup.SceneObject.ActiveSelf || Click(toggle);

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

    private bool Click(Component? target) => _pointer.Click(target);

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
        // The pictures compare the character from one step to the next: the toasts the saves
        // and loads bring would cover its feet.
        foreach (var toasts in world.FindAll<Toasts>()) toasts.Clear();
        return host.RunFrame(world, Path.Combine(shotsFolder, name + ".png"));
    }

    private static bool Fail(string message)
    {
        Console.Error.WriteLine($"smoke: {message}");
        return false;
    }
}
