using System.Collections;
using Engine.Scene;
using Engine.Services;
using Engine.Tasks;

namespace Tavrel;

/// <summary>
/// Owns the list of characters. At start it has every character's config loaded, creates
/// every character hidden, and walks once through all of them so that each one's textures and
/// meshes are prepared; then the first character (or <see cref="firstRace"/>) is shown and the
/// manager is ready. Afterwards
/// it switches to the next or previous character on request, wrapping at both ends.
/// </summary>
public class ConfigManager : Behaviour, ICharacterSwitch
{
    /// <summary>Raised after every character switch (each step of the start-up walk too), while the new character is still hidden.</summary>
    public event EventHandler? OnChangeCharacter;

    /// <summary>The switch started by a next or previous request, while it runs.</summary>
    public TaskHandle? currentCoroutine;

    /// <summary>
    /// The folder name of the character the start-up walk ends on, and so is shown first (the
    /// one shown last in the previous run); the catalogue's first when null or not loaded.
    /// </summary>
    public string? firstRace;

    private int _currentConfigIndex;
    private Config[] _configs = Array.Empty<Config>();

    // The managers a switch applies the config to, in order; tests put their own here.
    internal ICharacterStep[] steps = { new TextureStep(), new MeshStep() };

    /// <summary>The registered config manager of the current world, or null.</summary>
    public static ConfigManager? Instance => SceneSingleton<ConfigManager>.Instance;

    /// <summary>True once the start-up walk is over; never cleared again.</summary>
    public bool IsReady { get; private set; }

    /// <summary>True when loading ended without a single character (the editor has nothing to show).</summary>
    public bool HasNoCharacters { get; private set; }

    /// <summary>The current character's config; null until the characters are loaded (or when none could be).</summary>
    public Config? Config => _configs.Length == 0 ? null : _configs[_currentConfigIndex];

    // The current config where at least one is known to exist.
    private Config Current => _configs[_currentConfigIndex];

    /// <summary>Every loaded character's config, in catalogue order.</summary>
    public IReadOnlyList<Config> Configs => _configs;

    /// <summary>The current index. Writing wraps: below 0 gives the last, at or past the count the first.</summary>
    public int CurrentConfigIndex
    {
        get => _currentConfigIndex;
        private set
        {
            var n = _configs.Length;
            if (value < 0) value = n - 1;
            _currentConfigIndex = value < n ? value : 0;
        }
    }

    /// <inheritdoc />
    protected override void OnWake()
    {
        if (!SceneSingleton<ConfigManager>.Register(this)) return;
        IsReady = false;
    }

    /// <inheritdoc />
    protected override void OnStart() => StartTask(WaitForLoaderThenLoad());

    /// <summary>Switches to the next character (after the last: the first). Ignored until start-up is over.</summary>
    public void OnNextCharacter() => Switch(+1);

    /// <summary>Switches to the previous character (before the first: the last). Ignored until start-up is over.</summary>
    public void OnPrevCharacter() => Switch(-1);

    /// <summary>True while a switch to another character runs.</summary>
    public bool IsSwitching => currentCoroutine != null;

    /// <inheritdoc />
    public bool HasCharacter(string race) => Array.Exists(_configs, c => c.folderName == race);

    /// <summary>
    /// Switches to the character whose folder name is <paramref name="race"/>, as the next and
    /// previous buttons do. True when that character is current or being switched to; false
    /// (nothing changes) before start-up is over or when no character has that name.
    /// </summary>
    public bool SwitchTo(string race)
    {
        if (!IsReady) return false;
        var index = Array.FindIndex(_configs, c => c.folderName == race);
        if (index < 0) return false;
        if (index == _currentConfigIndex && (IsSwitching || Current.GetCharacter()!.ActiveSelf)) return true;
        SwitchToIndex(index);
        return true;
    }

    private IEnumerator WaitForLoaderThenLoad()
    {
        while (LoaderManager.Instance is not { IsReady: true }) yield return null;
        LoaderManager.Instance.ConfigLoader.LoadConfigs(configs => StartTask(LoadingConfigs(configs)));
    }

    private IEnumerator LoadingConfigs(Config[] configs)
    {
        var world = SceneObject.World!;
        var usable = new List<Config>();
        foreach (var config in configs)
        {
            if (config.prefab == null)
            {
                Log.Error($"The character \"{config.folderName}\" has no template; it is left out.");
                continue;
            }
            var character = world.Instantiate(config.prefab);
            character.SetActive(false);
            config.SetCharacter(character);
            usable.Add(config);
        }
        _configs = usable.ToArray();
        // The walk goes once round from the character after this one and so ends on it.
        _currentConfigIndex = Math.Max(0, Array.FindIndex(_configs, c => c.folderName == firstRace));
        if (firstRace != null && _configs.Length > 0 && _configs[_currentConfigIndex].folderName != firstRace)
            Log.Info($"The character \"{firstRace}\" is not in this content pack; the editor shows \"{_configs[0].folderName}\" first.");
        if (_configs.Length == 0)
        {
            // Nothing to walk through: the loading panel stays up and the scene says why.
            HasNoCharacters = true;
            Log.Error("No character could be loaded from the content pack; the editor has nothing to show.");
            yield break;
        }
        for (var i = 0; i < _configs.Length; i++)
        {
            Current.GetCharacter()!.SetActive(false);
            CurrentConfigIndex = _currentConfigIndex + 1;
            yield return StartTask(ChangeCharacter());
        }
        IsReady = true;
    }

    // During the start-up walk requests are ignored: the walk owns the index until it is over.
    private void Switch(int direction)
    {
        if (!IsReady) return;
        if (_configs.Length == 1 && Current.GetCharacter()!.ActiveSelf) return;
        SwitchToIndex(_currentConfigIndex + direction);
    }

    // Hides the current character and starts the switch to the one at index (wrapped).
    private void SwitchToIndex(int index)
    {
        Current.GetCharacter()!.SetActive(false);
        CurrentConfigIndex = index;
        var handle = StartTask(ChangeCharacter());
        // A switch that finished at once has nothing left to stop.
        currentCoroutine = handle.IsDone ? null : handle;
    }

    private IEnumerator ChangeCharacter()
    {
        // Started by a request, this runs before the new handle is stored, so what is held
        // here is the switch still running, which this one replaces.
        if (currentCoroutine != null) StopTask(currentCoroutine);
        foreach (var step in steps)
            if (step.Apply(Current) is { } application) yield return StartTask(application);
        while (!steps.All(s => s.IsReady)) yield return null;
        OnChangeCharacter?.Invoke(this, EventArgs.Empty);
        Current.GetCharacter()!.SetActive(true);
        currentCoroutine = null;
    }
}
