using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Knows whether quitting would lose a look: for each character, the look it had when the
/// editor first showed it, or when it was last saved or loaded, against the look it has now
/// (or had when the user switched away from it). The program asks before quitting while any
/// differs (<see cref="QuitGuard"/>).
/// </summary>
public class UnsavedLook : Behaviour, IUnsavedWork
{
    /// <summary>Frames between two looks at the current character's look.</summary>
    public int checkEveryFrames = 15;

    private readonly Dictionary<string, string> _stored = new();
    private readonly Dictionary<string, string> _seen = new();
    private SaveManager? _listening;
    private int _frames;

    /// <inheritdoc />
    public string? UnsavedWork
    {
        get
        {
            Look();
            return _seen.Any(s => _stored.TryGetValue(s.Key, out var stored) && stored != s.Value) ? PresetMessages.UnsavedLook : null;
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_listening == null && SaveManager.Instance is { } manager)
        {
            _listening = manager;
            manager.LookStored += OnLookStored;
        }
        if (++_frames < checkEveryFrames) return;
        _frames = 0;
        Look();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_listening != null) _listening.LookStored -= OnLookStored;
    }

    private void OnLookStored(object? sender, StoredLook e)
    {
        var json = SaveDataJson.Write(e.Look);
        _stored[e.Race] = json;
        _seen[e.Race] = json;
    }

    // Notes the current character's look. Its first look is taken only while the editor is
    // settled (no merge, build, switch or restore half done), so a half-applied character is
    // never taken for its start; later looks are taken at once, since an edit changes the
    // choices in its own frame and its merge may still run when the user quits.
    private void Look()
    {
        var manager = SaveManager.Instance;
        if (manager?.Textures is not { } textures || manager.Meshes is not { } meshes) return;
        var race = textures.CharacterRace;
        // A character half switched to has the slots of neither: nothing is taken then.
        if (string.IsNullOrEmpty(race) || manager.IsRestorePending || ConfigManager.Instance is { IsSwitching: true }) return;
        var settled = textures.IsReady && meshes.IsReady && ConfigManager.Instance is not { IsReady: false };
        if (!settled && !_stored.ContainsKey(race)) return;
        var look = new SaveData();
        look.InitData(textures, meshes);
        var json = SaveDataJson.Write(look);
        _stored.TryAdd(race, json);
        _seen[race] = json;
    }
}
