using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Tavrel.App.Settings;

/// <summary>
/// Keeps the user's settings during a window run. The editor is built with the character and
/// the shader family and the panel's open groups of the last run (<see cref="ApplyTo"/>);
/// from then on it watches the open groups and the window's
/// place and size, the character, the shader family picked and the UI scale, and writes the
/// settings file a moment after the last change (so a window dragged across the screen is
/// written once) and when the program closes. Ctrl+= and Ctrl+- step the UI scale, Ctrl+0
/// puts it back to 100 %. A value the command line gave for this run (<c>--msaa</c>,
/// <c>--ui-scale</c>) is used but not written: the file keeps what it had, unless the user
/// changes that setting during the run. It lives on an object kept across scene loads.
/// </summary>
public sealed class SettingsKeeper : Behaviour
{
    /// <summary>Seconds after the last change before the file is written.</summary>
    public const double SaveDelaySeconds = 1.0;

    private string _path = "";
    private UserSettings _file = UserSettings.Defaults;
    private RunOverrides _overrides = RunOverrides.None;
    private UserSettings? _written;
    private UserSettings? _pending;
    private double _due;
    private bool _restored;
    private int _uiScale = UserSettings.DefaultUiScale;
    private string? _lastWriteProblem;

    /// <summary>Values of this run that came from the command line rather than the file.</summary>
    /// <param name="Msaa"><c>--msaa</c>, or null.</param>
    /// <param name="UiScale"><c>--ui-scale</c> in percent, or null.</param>
    public sealed record RunOverrides(bool? Msaa, int? UiScale)
    {
        /// <summary>Nothing overridden.</summary>
        public static RunOverrides None { get; } = new(null, null);
    }

    /// <summary>The settings file this keeper writes.</summary>
    public string FilePath => _path;

    /// <summary>The settings as read at start (the defaults when the file was missing or damaged).</summary>
    public UserSettings FromFile => _file;

    /// <summary>The UI scale in use, in percent.</summary>
    public int UiScale => _uiScale;

    /// <summary>True once an editor was given the character and shader family of the last run (<see cref="ApplyTo"/>).</summary>
    public bool Restored => _restored;

    /// <summary>
    /// Reads the settings file at <paramref name="path"/>. A file that cannot be used is
    /// reported with one warning line (<paramref name="problem"/> says why, for the toast
    /// <see cref="Add"/> shows), kept beside as settings.json.damaged for the user to look at,
    /// and the defaults are used; the next write replaces it. <paramref name="intact"/> is
    /// true when the file on disk says exactly what was read.
    /// </summary>
    public static UserSettings Load(string path, out bool intact, out string? problem)
    {
        var settings = SettingsFile.Read(path, out problem);
        intact = problem == null && File.Exists(path);
        if (problem == null) return settings;
        var kept = KeepDamaged(path);
        Log.Warning($"The settings file {path} is not used, and the defaults are: {problem}{(kept != null ? $" (kept as {kept})" : "")}.");
        return settings;
    }

    /// <summary>
    /// Adds the keeper to the current world, kept across scene loads: <paramref name="file"/>
    /// as read from <paramref name="path"/> (<paramref name="intact"/> when the file on disk
    /// says exactly that, so it need not be written again), <paramref name="overrides"/> for
    /// this run. Puts the UI scale in force at once; a <paramref name="problem"/> of the file
    /// is shown as a toast (add the toast view first).
    /// </summary>
    public static SettingsKeeper Add(string path, UserSettings file, bool intact, RunOverrides overrides, string? problem = null)
    {
        if (problem != null) Toasts.Show($"Your settings could not be read ({problem}); the defaults are used.", ToastKind.Warning);
        var obj = new SceneObject("SettingsKeeper");
        obj.KeepAcrossScenes();
        var keeper = obj.AddComponent<SettingsKeeper>(k =>
        {
            k._path = path;
            k._file = file;
            k._overrides = overrides;
            k._written = intact ? file : null;
        });
        keeper.SetUiScale(overrides.UiScale ?? file.UiScale);
        return keeper;
    }

    /// <summary>Puts the UI scale in force (clamped to 75–200 %).</summary>
    public void SetUiScale(int percent)
    {
        _uiScale = Math.Clamp(percent, UserSettings.MinUiScale, UserSettings.MaxUiScale);
        if ((SceneObject.World ?? World.Current) is { } world) world.GetOrAddSystem<UiSystem>().UserScale = _uiScale / 100f;
    }

    /// <summary>The settings as they stand now: what would be written.</summary>
    public UserSettings Current()
    {
        var now = _file;
        if (Screen.Window is { } w)
            now = now with
            {
                WindowPosition = (Math.Clamp(w.X, -UserSettings.MaxWindowOffset, UserSettings.MaxWindowOffset), Math.Clamp(w.Y, -UserSettings.MaxWindowOffset, UserSettings.MaxWindowOffset)),
                WindowWidth = Math.Clamp(w.Width, UserSettings.MinWindowSize, UserSettings.MaxWindowSize),
                WindowHeight = Math.Clamp(w.Height, UserSettings.MinWindowSize, UserSettings.MaxWindowSize),
            };
        // A value of the command line stays out of the file until the user changes it.
        if (_overrides.UiScale != _uiScale) now = now with { UiScale = _uiScale };
        if (_restored && ConfigManager.Instance is { IsReady: true, IsSwitching: false, Config: { } config })
            now = now with { Race = config.folderName };
        if (_restored && PickedShader() is { } shader) now = now with { Shader = shader };
        if (_restored && Folds() is { } folds) now = now with { OpenGroups = folds.OpenGroups.ToArray() };
        return now;
    }

    /// <summary>Writes the file now when the settings differ from what it holds (the program's close calls this).</summary>
    public void Flush()
    {
        var now = Current();
        _pending = null;
        if (!now.Equals(_written)) Write(now);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        StepUiScaleKeys();
        var now = Current();
        if (now.Equals(_written))
        {
            _pending = null;
            return;
        }
        var time = SceneObject.World!.Time;
        if (!now.Equals(_pending))
        {
            _pending = now;
            _due = time + SaveDelaySeconds;
        }
        else if (time >= _due)
        {
            _pending = null;
            Write(now);
        }
    }

    private void StepUiScaleKeys()
    {
        if (!(Input.KeyHeld(Key.LeftControl) || Input.KeyHeld(Key.RightControl))) return;
        var was = _uiScale;
        if (Input.KeyWentDown(Key.Equal)) SetUiScale(UserSettings.StepUiScale(_uiScale, +1));
        else if (Input.KeyWentDown(Key.Minus)) SetUiScale(UserSettings.StepUiScale(_uiScale, -1));
        else if (Input.KeyWentDown(Key.Digit0)) SetUiScale(UserSettings.DefaultUiScale);
        if (_uiScale != was) Log.Info($"UI scale {_uiScale} %");
    }

    /// <summary>
    /// Gives an editor being built the character, the shader family and the appearance panel's
    /// open groups of the last run, so
    /// that its start-up already ends on them: nothing is switched after it is ready. From
    /// then on the keeper follows the editor's character and the shader family picked.
    /// </summary>
    public void ApplyTo(EditorScene.Parts editor)
    {
        editor.Config.firstRace = _file.Race;
        if (_file.Shader is { } shader) editor.Textures.StartWithShader(shader);
        if (_file.OpenGroups is { } open && Folds() is { } folds) folds.Apply(open);
        _restored = true;
    }

    /// <summary>The keeper of a world, or null (a run without settings, such as a smoke run).</summary>
    public static SettingsKeeper? Of(World world) => world.FindAll<SettingsKeeper>().FirstOrDefault();

    private PanelFolds? Folds() => (SceneObject.World ?? World.Current)?.FindAll<PanelFolds>(includeInactive: true).FirstOrDefault();

    private ShaderSelector? Selector() => SceneObject.World?.FindAll<ShaderSelector>(includeInactive: true).FirstOrDefault();

    private TextureShaderType? PickedShader()
    {
        if (Selector() is not { shaderDropdown: { } dropdown, shaders.Count: > 0 } selector) return null;
        return selector.shaders[Math.Clamp(dropdown.Value, 0, selector.shaders.Count - 1)];
    }

    private void Write(UserSettings settings)
    {
        try
        {
            SettingsFile.Write(_path, settings);
            _written = settings;
            _lastWriteProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once per cause: a read-only folder would otherwise say it every second.
            _written = settings;
            if (e.Message == _lastWriteProblem) return;
            _lastWriteProblem = e.Message;
            Log.Warning($"The settings cannot be written to {_path}: {e.Message}");
        }
    }

    // Copies a damaged file aside (one copy, the latest); null when that did not work.
    private static string? KeepDamaged(string path)
    {
        var copy = path + ".damaged";
        try
        {
            if (!RegularFile.IsRegular(path)) return null;
            File.Copy(path, copy, overwrite: true);
            return Path.GetFileName(copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
