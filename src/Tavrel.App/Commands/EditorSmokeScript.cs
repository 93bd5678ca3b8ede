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
        for (var i = 1; i <= edits; i++)
        {
            meshes.OnNextMesh(new[] { slots[(i - 1) % slots.Length] });
            host.RunFrame(world);
            if (!RunUntil(() => meshes.IsReady && meshes.buildCoroutine is null or { IsDone: true }, "an armour edit")) return false;
            if (i == 1 || i == Math.Min(100, edits) || i == edits) PrintMemory(i);
        }
        return Shot($"edits-{edits}");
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
