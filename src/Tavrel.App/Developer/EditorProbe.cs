using System.Diagnostics;
using System.Globalization;
using Engine.Input;
using Engine.Scene;

namespace Tavrel.App.Developer;

/// <summary>
/// Tells whoever drives the real window when the editor has finished with what it was given.
/// At the end of each frame it looks whether the editor is idle (every manager ready, no
/// character switch, atlas build, preset save or restore running, every slot's texture in, the
/// loading panel gone) and whether the map of the visible controls is the same as the frame
/// before. When both hold (the first for three frames in a row) and a click came since the
/// last report (or none was made yet), it prints "editor: ready clicks N map S
/// longest_frame_ms T look_frames L": N primary-button releases handled so
/// far, S the serial number of the map written, T the longest frame since the last report,
/// L the frames from the last release to the first frame of the idle run that ended in the
/// report (1: the frame of the release itself), that is, when the new look was drawn.
/// Each release is also told at once, "editor: click N", so a driver knows its click arrived
/// (a press and release within one frame never reach the window), and "editor: kept N" when
/// the number of clicks kept while the editor is busy grows to N, and "editor: history undo U
/// redo R" when the current character's undo and redo steps change.
/// With a map file, the map is rewritten whenever it changes. Each key that goes down is told
/// at once too, "editor: key NAME", so a driver knows its key arrived.
/// </summary>
public sealed class EditorProbe : Behaviour
{
    /// <summary>Whether to print the ready lines.</summary>
    public bool printReady;
    /// <summary>Where to keep the map of the visible controls, or null.</summary>
    public string? mapPath;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrame = -1;
    private double _longest;
    private int _clicks;
    private int _framesSinceRelease;
    private int _reportedClicks = -1;
    private string? _map;
    private int _serial;
    private int _kept;
    private (int, int) _history;
    private int _idleFrames;
    private int _idleSince;

    // Frames in a row the editor must be idle before a ready line.
    private const int IdleFramesNeeded = 3;

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        if (_lastFrame >= 0) _longest = Math.Max(_longest, now - _lastFrame);
        _lastFrame = now;
        var world = SceneObject.World;
        if (world == null) return;
        _framesSinceRelease++;
        if (printReady && world.GetSystem<InputSystem>() is { } input)
            foreach (var key in input.Frame.KeysDown)
                Print($"editor: key {key}");
        if (world.GetSystem<InputSystem>()?.Frame.MouseUp[0] == true)
        {
            _clicks++;
            _framesSinceRelease = 0;
            // The idle run that tells when the new look is drawn starts after the release.
            _idleFrames = 0;
            if (printReady) Print($"editor: click {_clicks}");
        }
        // Clicks the editor keeps while it is busy, told as their number grows.
        var kept = EditorActionQueue.Instance?.Pending ?? 0;
        if (printReady && kept > _kept) Print($"editor: kept {kept}");
        _kept = kept;
        // The steps the current character's history holds, told as they change.
        var history = LookHistory.Instance is { } h ? (h.UndoCount, h.RedoCount) : (0, 0);
        if (printReady && history != _history) Print($"editor: history undo {history.Item1} redo {history.Item2}");
        _history = history;

        var map = UiMap.Describe(world);
        var settled = map == _map;
        if (!settled)
        {
            _map = map;
            _serial++;
            Write(map);
        }
        // The layout read here was made at the start of the frame, before the frame's clicks
        // acted: what a click changed shows in the next frame's map, so a report waits for it.
        // Idle for a few frames in a row: a step the click queue runs starts its loads a frame
        // later, and in between every manager looks idle.
        _idleFrames = EditorIdle() ? _idleFrames + 1 : 0;
        if (_idleFrames == 1) _idleSince = _framesSinceRelease;
        if (!printReady || !settled || _framesSinceRelease < 2 || _reportedClicks == _clicks || _idleFrames < IdleFramesNeeded) return;
        _reportedClicks = _clicks;
        Print(string.Format(CultureInfo.InvariantCulture, "editor: ready clicks {0} map {1} longest_frame_ms {2:0.0} look_frames {3}", _clicks, _serial, _longest, Math.Max(_idleSince, 0) + 1));
        _longest = 0;
    }

    private static void Print(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    private void Write(string map)
    {
        if (mapPath == null) return;
        try
        {
            // Written beside and moved into place, so a reader never sees half a map.
            var temporary = mapPath + ".tmp";
            File.WriteAllText(temporary, $"{{\"serial\":{_serial},{map[1..]}");
            File.Move(temporary, mapPath, overwrite: true);
        }
        catch (IOException e)
        {
            Engine.Services.Log.Warning($"The UI map {mapPath} could not be written: {e.Message}");
        }
    }

    internal static bool EditorIdle()
    {
        if (LoaderManager.Instance is not { IsReady: true } || ConfigManager.Instance is not { IsReady: true, currentCoroutine: null } config
            || TextureManager.Instance is not { IsReady: true } textures || MeshManager.Instance is not { IsReady: true } meshes)
            return false;
        if (config.Config?.GetCharacter() is not { ActiveSelf: true }) return false;
        // The loading panel hides in a task of its own, a frame after the managers are ready.
        if (LoaderManager.Instance.loadingPanel is { ActiveSelf: true }) return false;
        if (meshes.buildCoroutine is { IsDone: false } || SaveManager.Instance is { IsRestorePending: true } or { IsSaving: true }) return false;
        if (EditorActionQueue.Instance is { Pending: > 0 }) return false;
        return textures.currentCharacterTextures.Values.All(s => s.IsReady) && meshes.GetMeshes().All(s => s.GetMesh() == null || s.IsReady);
    }
}
