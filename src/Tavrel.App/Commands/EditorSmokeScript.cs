using System.Diagnostics;
using System.Globalization;
using Engine.Backend;
using Engine.Scene;

namespace Tavrel.App.Commands;

/// <summary>
/// What a smoke run can do with the editor once it is ready, driving the managers as the
/// editor's buttons would: step through every character forwards and back (printing each one
/// and saving its screenshot), and repeat armour edits while watching memory. Each switch or
/// edit is waited for, bounded by frames, so a hang fails the run instead of stalling it.
/// </summary>
public sealed class EditorSmokeScript(WindowHost host, World world, string? shotsFolder)
{
    /// <summary>How many frames one switch or edit may take before the run fails.</summary>
    public const int FramesPerStepLimit = 3000;

    // Frames drawn after a switch before its screenshot: the new character's first draw
    // uploads its meshes and atlases.
    private const int SettleFrames = 3;

    private ConfigManager? Config => world.FindAll<ConfigManager>().FirstOrDefault();

    private MeshManager? Meshes => world.FindAll<MeshManager>().FirstOrDefault();

    /// <summary>Saves one frame into the shots folder (if any) under <paramref name="name"/>.png.</summary>
    public bool Shot(string name)
    {
        if (shotsFolder == null) return true;
        Directory.CreateDirectory(shotsFolder);
        return host.RunFrame(world, Path.Combine(shotsFolder, name + ".png"));
    }

    /// <summary>
    /// Steps to the next character once per character, then back to the previous one as often,
    /// printing "character: next|prev INDEX RACE" after each switch. Returns false when a switch
    /// did not finish or a screenshot failed.
    /// </summary>
    public bool CycleCharacters()
    {
        var manager = Config;
        if (manager == null) return Fail("--cycle needs the editor scene");
        var count = manager.Configs.Count;
        Print("start", manager);
        if (!Shot($"character-start-{manager.Config!.folderName}")) return false;
        foreach (var (direction, step) in new[] { ("next", (Action)manager.OnNextCharacter), ("prev", manager.OnPrevCharacter) })
        {
            for (var i = 0; i < count; i++)
            {
                step();
                if (!RunUntil(() => SwitchDone(manager), $"the {direction} character switch")) return false;
                for (var f = 0; f < SettleFrames; f++) host.RunFrame(world);
                Print(direction, manager);
                if (!Shot($"character-{direction}{i + 1}-{manager.Config!.folderName}")) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Makes <paramref name="edits"/> armour edits on the current character: each steps one
    /// armour slot to its next mesh (the slots taken in turn), waits for the atlas build and
    /// draws at least one frame, as a person clicking would, so every atlas is uploaded too.
    /// Prints the memory after the first edit, after the first 100 and after the last, and keeps a picture.
    /// </summary>
    public bool ArmourEdits(int edits)
    {
        var meshes = Meshes;
        if (meshes == null) return Fail("--edits needs the editor scene");
        var slots = meshes.GetMeshes().Select(s => s.MeshType).ToArray();
        if (slots.Length == 0) return Fail("the current character has no armour slot to edit");
        var watch = new EditWatch("armour");
        for (var i = 1; i <= edits; i++)
        {
            meshes.OnNextMesh(new[] { slots[(i - 1) % slots.Length] });
            if (!Settle(watch, () => meshes.IsReady && meshes.buildCoroutine is null or { IsDone: true }, "an armour edit")) return false;
            if (i == 1 || i == Math.Min(100, edits) || i == edits) PrintMemory(i);
        }
        watch.Print();
        return Shot($"edits-{edits}");
    }

    /// <summary>
    /// Times the three edits a person makes most, <paramref name="rounds"/> of each in turn: a
    /// skin layer stepped to its next variant, an armour slot stepped to its next piece, and
    /// Randomise clicked. Each edit runs frames until the new look is drawn; per kind it prints
    /// "edit_frames: KIND edits N longest_frame_ms T longest_frame_ms_median U look_frames_max F look_frames_median M",
    /// T the longest single frame of any of its edits (the two frames after the new look
    /// included) and F the most frames from the click to the frame that drew the new look
    /// (1: the frame of the click itself).
    /// </summary>
    public bool EditFrames(int rounds)
    {
        var meshes = Meshes;
        var textures = world.FindAll<TextureManager>().FirstOrDefault();
        var random = world.FindAll<RandomBtn>().FirstOrDefault();
        if (meshes == null || textures == null || random == null) return Fail("--edit-frames needs the editor scene");
        var slots = meshes.GetMeshes().Select(s => s.MeshType).ToArray();
        TextureType[] layers = [TextureType.Hair, TextureType.Beard, TextureType.Eyebrow, TextureType.Scar];
        var kinds = new (EditWatch Watch, Action<int> Edit)[]
        {
            (new EditWatch("texture"), i => textures.OnNextTexture(new[] { layers[i % layers.Length] }, null)),
            (new EditWatch("armour"), i => meshes.OnNextMesh(new[] { slots[i % Math.Max(slots.Length, 1)] })),
            (new EditWatch("randomise"), _ => random.OnPointerClick(new Engine.UI.PointerClick(random.SceneObject, default, 0))),
        };
        bool Done() => textures.IsReady && meshes.IsReady && meshes.buildCoroutine is null or { IsDone: true }
            && textures.currentCharacterTextures.Values.All(s => s.IsReady);
        for (var i = 0; i < rounds; i++)
        {
            foreach (var (watch, edit) in kinds)
            {
                edit(i);
                if (!Settle(watch, Done, $"a {watch.Kind} edit")) return false;
                // A frame or two of the finished look before the next click, as a person's pace
                // gives. They belong to the edit: the panel shows its new choices in them.
                for (var f = 0; f < 2; f++)
                {
                    var start = Stopwatch.GetTimestamp();
                    host.RunFrame(world);
                    watch.Extend(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }
        }
        foreach (var (watch, _) in kinds) watch.Print();
        return Shot("edit-frames");
    }

    // Runs timed frames from an edit until it is done, the frame that finds it done being the
    // one that draws the new look; false when it never finished.
    private bool Settle(EditWatch watch, Func<bool> done, string what)
    {
        var longest = 0.0;
        for (var frames = 1; ; frames++)
        {
            if (frames > FramesPerStepLimit || host.CloseRequested) return Fail($"{what} did not finish within {FramesPerStepLimit} frames");
            var start = Stopwatch.GetTimestamp();
            host.RunFrame(world);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (!done()) continue;
            watch.Add(longest, frames);
            return true;
        }
    }

    /// <summary>Prints the memory in use now: the working set and the managed heap, after a full collection.</summary>
    public static void PrintMemory(int edits)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "memory_after_edits: {0} working_set_mb: {1:0.0} managed_mb: {2:0.0}",
            edits, process.WorkingSet64 / (1024.0 * 1024.0), GC.GetTotalMemory(false) / (1024.0 * 1024.0)));
    }

    // A switch is over when no switch task is held and the current character is shown.
    private static bool SwitchDone(ConfigManager manager) =>
        manager.currentCoroutine == null && manager.Config?.GetCharacter() is { ActiveSelf: true };

    private bool RunUntil(Func<bool> done, string what)
    {
        for (var frames = 0; !done(); frames++)
        {
            if (frames >= FramesPerStepLimit || host.CloseRequested) return Fail($"{what} did not finish within {FramesPerStepLimit} frames");
            host.RunFrame(world);
        }
        return true;
    }

    private static void Print(string direction, ConfigManager manager) =>
        Console.WriteLine($"character: {direction} {manager.CurrentConfigIndex} {manager.Config!.folderName}");

    private static bool Fail(string message)
    {
        Console.Error.WriteLine($"smoke: {message}");
        return false;
    }
}
