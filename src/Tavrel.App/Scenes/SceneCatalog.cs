namespace Tavrel.App.Scenes;

/// <summary>
/// The scenes selectable with <c>--scene</c>, by name; the editor is the default. The program
/// offers what a user may open (<see cref="Program"/>); the visual test runner adds its own
/// test scenes to that.
/// </summary>
public sealed class SceneCatalog
{
    /// <summary>The scene shown when none is named.</summary>
    public const string DefaultName = "editor";

    private readonly Dictionary<string, (Func<IAppScene> Make, string Line)> _scenes;

    /// <summary>A catalogue of the given scenes: name, maker, and one line for the help.</summary>
    public SceneCatalog(IEnumerable<(string Name, Func<IAppScene> Make, string Line)> scenes)
    {
        _scenes = new Dictionary<string, (Func<IAppScene>, string)>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, make, line) in scenes) _scenes.Add(name, (make, line));
    }

    /// <summary>The scenes of the program itself: the editor and the portal.</summary>
    public static SceneCatalog Program { get; } = new(new (string, Func<IAppScene>, string)[]
    {
        ("editor", () => new EditorStageScene(), "the character editor (the default)"),
        ("portal", () => new PortalPreviewScene(), "the portal room: walk with W/A/S/D or the arrows, turn with Q/E or a mouse drag"),
        ("portal-through", () => new PortalPreviewScene(walkThrough: true), "the portal room, walked through the doorway by itself, looking back"),
    });

    /// <summary>The names in the order they were given, for messages and the help.</summary>
    public IEnumerable<string> Names => _scenes.Keys;

    /// <summary>Each scene's name with its line for the help.</summary>
    public IEnumerable<(string Name, string Line)> Lines => _scenes.Select(s => (s.Key, s.Value.Line));

    /// <summary>This catalogue with more scenes after its own.</summary>
    public SceneCatalog With(IEnumerable<(string Name, Func<IAppScene> Make, string Line)> more)
        => new(_scenes.Select(s => (s.Key, s.Value.Make, s.Value.Line)).Concat(more));

    /// <summary>A new instance of the named scene (the default when null), or null for an unknown name.</summary>
    public IAppScene? Create(string? name) => _scenes.TryGetValue(name ?? DefaultName, out var scene) ? scene.Make() : null;
}
