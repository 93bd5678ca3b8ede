using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tavrel.Fixtures;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The real program, started normally (not as a smoke run) on a virtual X server of its own and
/// used through X input as a person would: it waits for the window and its focus, finds controls
/// in the map the editor keeps of its visible controls (<c>--ui-map</c>), scrolls a list by
/// dragging its scrollbar, clicks, types, waits for the editor's "editor: ready" lines after each
/// click (<c>--ready-lines</c>) and photographs the X screen. The animation is held still
/// (<c>--still</c>) so that pictures compare pixel by pixel.
/// </summary>
internal sealed class LiveEditor : IDisposable
{
    /// <summary>How long one step (a click and what it starts) may take before the run counts as hung.</summary>
    public static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(60);

    private readonly VirtualScreen _screen;
    private readonly Process _app;
    private readonly List<string> _output = new();
    private readonly List<string> _errors = new();
    private readonly string _mapPath;
    private readonly Action<string> _log;
    private PersonInput? _input;
    private int _seen;
    private (int X, int Y, int W, int H) _geometry = (0, 0, 1280, 720);

    public LiveEditor(string pack, string folder, Action<string> log, params string[] extra)
        : this(pack, folder, log, still: true, extra)
    {
    }

    /// <summary>
    /// The program as above; without <paramref name="still"/> the characters move and toasts show,
    /// as a person sees them (pictures then compare only where nothing moves).
    /// </summary>
    public LiveEditor(string pack, string folder, Action<string> log, bool still, string[] extra)
    {
        _log = log;
        Directory.CreateDirectory(folder);
        _mapPath = Path.Combine(folder, "ui-map.json");
        DataFolder = Path.Combine(folder, "data");
        _screen = VirtualScreen.Start();
        // In the run's own folder: nothing the program writes may land beside the tests.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        start.Environment["DISPLAY"] = _screen.Display;
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tavrel.App.dll"), "--content", pack, "--data-dir", DataFolder,
                     "--ready-lines", "--ui-map", _mapPath, "--still", "--frame-stats" }.Concat(extra))
            start.ArgumentList.Add(a);
        if (!still) start.ArgumentList.Remove("--still");
        _app = Process.Start(start)!;
        _app.OutputDataReceived += (_, e) => Keep(_output, e.Data);
        _app.ErrorDataReceived += (_, e) => Keep(_errors, e.Data);
        _app.BeginOutputReadLine();
        _app.BeginErrorReadLine();
    }

    /// <summary>The program's persistent data folder (presets are saved below it).</summary>
    public string DataFolder { get; }

    /// <summary>Primary-button releases given so far: the count the editor's ready lines must reach.</summary>
    public int Clicks { get; private set; }

    /// <summary>Every ready line so far.</summary>
    public List<ReadyLine> ReadyLines { get; } = new();

    /// <summary>What the program printed on stdout so far.</summary>
    public string[] Output { get { lock (_output) return _output.ToArray(); } }

    /// <summary>What the program printed on stderr so far.</summary>
    public string Errors { get { lock (_errors) return string.Join('\n', _errors); } }

    /// <summary>Waits for the window, gives it the focus (checking it has it) and waits until the editor is ready.</summary>
    public void Open()
    {
        var (code, found) = Tools.Run(_screen.Display, TimeSpan.FromSeconds(90), "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Tavrel( |$)");
        var window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(l => l.All(char.IsDigit));
        if (code != 0 || window == null) throw Failure($"the window did not appear ({found.Trim()})");
        Tools.Run(_screen.Display, TimeSpan.FromSeconds(10), "xdotool", "windowfocus", "--sync", window);
        var focus = Tools.Run(_screen.Display, TimeSpan.FromSeconds(10), "xdotool", "getwindowfocus").Output.Trim();
        if (focus != window) throw Failure($"the window {window} did not get the focus ({focus} has it)");
        var shell = Tools.Run(_screen.Display, TimeSpan.FromSeconds(10), "xdotool", "getwindowgeometry", "--shell", window).Output;
        int Value(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        _geometry = (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
        _input = new PersonInput(_screen.Display, window, _log);
        WaitReady("the editor's start");
        // The first ready line can come in the frame before the loading panel hides (its map
        // was laid out with the panel still up): the editor is open once the panel is gone.
        var clock = Stopwatch.StartNew();
        while (Map().Controls.Any(c => c.Path.StartsWith("LoadingCanvas/", StringComparison.Ordinal)))
        {
            if (clock.Elapsed > StepLimit) throw Failure($"the loading panel was still up {StepLimit.TotalSeconds} s after the editor said it was ready");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits until the editor reports it is idle after every click given so far.</summary>
    public ReadyLine WaitReady(string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (_output)
            {
                foreach (var line in _output.Skip(_seen))
                    if (ReadyLine.Parse(line) is { } ready) ReadyLines.Add(ready);
                _seen = _output.Count;
                if (ReadyLines.Count > 0 && ReadyLines[^1].Clicks >= Clicks) return ReadyLines[^1];
                if (_app.HasExited) throw Failure($"the program ended (exit {_app.ExitCode}) during {what}");
                if (clock.Elapsed > StepLimit) throw Failure($"the editor was not ready within {StepLimit.TotalSeconds} s after {what}");
                Monitor.Wait(_output, 200);
            }
        }
    }

    /// <summary>The map of the visible controls as the editor last wrote it.</summary>
    public UiMapFile Map()
    {
        for (var i = 0; i < 50; i++)
        {
            if (UiMapFile.Read(_mapPath) is { } map) return map;
            Thread.Sleep(20);
        }
        throw Failure($"the map {_mapPath} cannot be read");
    }

    /// <summary>The control whose path ends with <paramref name="tail"/> and that has <paramref name="component"/>; the run fails without it.</summary>
    public UiControl Control(string tail, string component) =>
        Map().Find(tail, component) ?? throw Failure($"no control {tail} ({component}) on screen");

    /// <summary>True when the control exists and can be used now.</summary>
    public bool Offers(string tail, string component) => Map().Find(tail, component) is { Interactable: true };

    /// <summary>Drags with the middle button; the window tells of no such release: <see cref="Sync"/> waits for it.</summary>
    public void MiddleDrag(Vector2 from, Vector2 to) => Input.Drag(from, to, button: 2);

    /// <summary>
    /// Waits until the editor has handled the input given so far that it does not tell of (a key,
    /// the wheel, a middle drag) and is idle again: a click on the race switch's plate under the
    /// race's name, where no control is, comes after that input, and its ready line after the
    /// work it started.
    /// </summary>
    public void Sync(string what)
    {
        var plate = Control("CharacterSwitch", "Image").Visible;
        Click(new Vector2(plate.Center.X, plate.Bottom - 4), $"a click on the race switch's plate after {what}");
    }

    /// <summary>Brings a control into view (dragging its list's scrollbar) and clicks its middle, then waits for the editor.</summary>
    public void Press(string tail, string component)
    {
        var control = ScrollIntoView(Control(tail, component));
        if (!control.Interactable) throw Failure($"{tail} ({component}) is greyed out");
        Click(control.Visible.Center, $"a click on {tail}");
    }

    /// <summary>Clicks a point of the window and waits for the editor.</summary>
    public void Click(Vector2 at, string what) => Release(() => Input.Click(at), what);

    /// <summary>
    /// Clicks a point of the window and goes on once the window has seen the release, without
    /// waiting for the editor. These clicks fall while the editor is busy, whose frames are
    /// longer: the button is held 100 ms from the first try.
    /// </summary>
    public void ClickQuickly(Vector2 at, string what) => Release(() => Input.Click(at), what, wait: false, firmness: 2);

    // Gives a gesture that ends in a release of the primary button and waits until the editor
    // has handled it. A press and release that fall within one of the window's frames never
    // reach it (the window sees the button up before and after): when the editor does not tell
    // of the release within three seconds the gesture is given again, held longer, as a person would click again.
    private void Release(Action gesture, string what, bool wait = true, int firmness = 1)
    {
        for (var attempt = 1; ; attempt++)
        {
            // Each try holds the button twice as long as the one before (50 ms, then up to 800 ms).
            Input.Firmness = firmness << (attempt - 1);
            try { gesture(); }
            finally { Input.Firmness = 1; }
            if (WaitFor(l => l == $"editor: click {Clicks + 1}", TimeSpan.FromSeconds(3)))
            {
                // The pointer leaves the control at once, so by the time the editor reports it is
                // ready no hover look or tooltip of the clicked control is left in a picture.
                Input.Rest();
                break;
            }
            if (attempt == 5) throw Failure($"the window did not see {what} in {attempt} tries");
            _log($"{what}: the window missed the click; again (try {attempt + 1})");
        }
        Clicks++;
        if (wait) WaitReady(what);
    }

    /// <summary>The undo and redo steps of the current character's history, as the editor last told them.</summary>
    public (int Undo, int Redo) History()
    {
        var last = Output.LastOrDefault(l => l.StartsWith("editor: history ", StringComparison.Ordinal));
        if (last == null) return (0, 0);
        var words = last.Split(' ');
        return (int.Parse(words[3], CultureInfo.InvariantCulture), int.Parse(words[5], CultureInfo.InvariantCulture));
    }

    /// <summary>True once the program has printed a line that passes the test (within the time given).</summary>
    public bool WaitFor(Func<string, bool> test, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        lock (_output)
        {
            while (true)
            {
                if (_output.Any(test)) return true;
                if (clock.Elapsed > limit || _app.HasExited) return false;
                Monitor.Wait(_output, 100);
            }
        }
    }

    /// <summary>Opens a drop-down list, picks the option with this text from it, and waits for the editor.</summary>
    public void Choose(string tail, string option)
    {
        Press(tail, "Dropdown");
        var row = Map().Options.FirstOrDefault(o => o.Text == option);
        if (row.Text == null) throw Failure($"the list of {tail} has no option {option}");
        Click(row.Rect.Center, $"choosing {option}");
    }

    /// <summary>Types text into the focused control.</summary>
    public void Type(string text) => Input.Type(text);

    /// <summary>Presses a key (or a combination such as "ctrl+z"), held <paramref name="firmness"/> times 50 ms.</summary>
    public void Key(string name, int firmness = 1)
    {
        Input.Firmness = firmness;
        try { Input.Key(name); }
        finally { Input.Firmness = 1; }
    }

    /// <summary>
    /// Presses a key (an X key name) and waits until the window tells it saw <paramref name="key"/>
    /// (the engine's name) go down; a press the window missed is given again, held longer.
    /// </summary>
    public void Key(string name, string key) => Pressed(() => Input.Key(name), key);

    /// <summary>Presses a key while holding a modifier ("Shift_L"), as <see cref="Key(string, string)"/> does.</summary>
    public void Chord(string modifier, string name, string key) => Pressed(() => Input.Chord(modifier, name), key);

    private void Pressed(Action press, string key)
    {
        var seen = Output.Count(l => l == $"editor: key {key}");
        for (var attempt = 1; ; attempt++)
        {
            Input.Firmness = 1 << attempt;
            try { press(); }
            finally { Input.Firmness = 1; }
            if (WaitFor(_ => _output.Count(o => o == $"editor: key {key}") > seen, TimeSpan.FromSeconds(3))) return;
            if (attempt == 4) throw Failure($"the window did not see the key {key} in {attempt} tries");
            _log($"the window missed the key {key}; again (try {attempt + 1})");
        }
    }

    /// <summary>Drags with the primary button from one point to another and waits for the editor.</summary>
    public void Drag(Vector2 from, Vector2 to, string what) => Release(() => Input.Drag(from, to), what);

    /// <summary>
    /// Double-clicks a point and waits for the editor to have seen both releases; when the window
    /// missed one, the double-click is given again, held longer.
    /// </summary>
    public void DoubleClick(Vector2 at, string what)
    {
        for (var attempt = 1; ; attempt++)
        {
            Input.Firmness = 1 + attempt;
            try { Input.DoubleClick(at); }
            finally { Input.Firmness = 1; }
            var both = WaitFor(l => l == $"editor: click {Clicks + 2}", TimeSpan.FromSeconds(5));
            Clicks = Output.Count(l => l.StartsWith("editor: click ", StringComparison.Ordinal));
            if (both) break;
            if (attempt == 3) throw Failure($"the window did not see both clicks of {what} in {attempt} tries");
            _log($"{what}: the window missed a click; again (try {attempt + 1})");
        }
        WaitReady(what);
    }

    /// <summary>Turns the wheel over a point (positive: away from the user).</summary>
    public void Wheel(Vector2 at, int notches) => Input.Wheel(at, notches);

    /// <summary>
    /// Drags the scrollbar of the list holding the control until the whole control is in view
    /// (a few tries: each drag is worked out from the map, then the map is read again).
    /// </summary>
    public UiControl ScrollIntoView(UiControl control)
    {
        for (var attempt = 0; attempt < 5 && !control.FullyVisible; attempt++)
        {
            var map = Map();
            var bar = map.Scrollbars.FirstOrDefault(s => control.Path.StartsWith(s.Path + "/", StringComparison.Ordinal));
            var list = bar.Path == null ? null : map.Controls.FirstOrDefault(c => c.Path == bar.Path);
            if (list == null) throw Failure($"{control.Path} is out of view and no scrollbar moves it");
            // Content pixels to move so the control's middle comes to the list's middle, as thumb pixels.
            var travel = bar.Track.Height - bar.Thumb.Height;
            var thumbDy = (control.Rect.Center.Y - list.Visible.Center.Y) * travel / MathF.Max(1, bar.Max);
            var from = bar.Thumb.Center;
            var to = new Vector2(from.X, Math.Clamp(from.Y + thumbDy, bar.Track.Y + bar.Thumb.Height / 2, bar.Track.Bottom - bar.Thumb.Height / 2));
            Release(() => Input.Drag(from, to), $"dragging the scrollbar towards {control.Path}");
            control = Map().Controls.FirstOrDefault(c => c.Path == control.Path && c.Components.SequenceEqual(control.Components))
                      ?? throw Failure($"{control.Path} left the map while scrolling");
        }
        if (!control.FullyVisible) throw Failure($"{control.Path} could not be scrolled into view");
        return control;
    }

    /// <summary>
    /// Photographs the window from the X screen once the picture has settled (two captures in a
    /// row alike; at once when not <paramref name="settled"/>), with the pointer moved aside;
    /// saved as <paramref name="path"/>.
    /// </summary>
    public Screenshot Shot(string path, bool settled = true)
    {
        Input.Rest();
        Screenshot? previous = null;
        for (var i = 0; i < 12; i++)
        {
            var (code, output) = Tools.Run(_screen.Display, TimeSpan.FromSeconds(20), "import", "-window", "root",
                "-crop", $"{_geometry.W}x{_geometry.H}+{_geometry.X}+{_geometry.Y}", "+repage", "-quality", "10", "PNG24:" + path);
            if (code != 0 || !File.Exists(path)) throw Failure($"import could not photograph the screen: {output.Trim()}");
            var shot = new Screenshot(path);
            if (!settled || (previous != null && PiecePixels.Same(previous, shot))) return shot;
            previous = shot;
        }
        _log($"{Path.GetFileName(path)}: the picture kept changing; the last capture is kept");
        return previous!;
    }

    /// <summary>
    /// Presses Escape, as a person closing the editor would, answers Quit when the editor asks
    /// about a look not saved, and waits for the program to end; its exit code.
    /// </summary>
    public int Quit()
    {
        Input.Key("Escape");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var lastAnswer = TimeSpan.FromSeconds(-10);
        var lastEscape = TimeSpan.Zero;
        while (!_app.WaitForExit(200))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw Failure("the program did not end within 30 s of Escape");
            // A click lost inside one long frame is given again a little later.
            if (Map().Find("QuestionDialog/Box/Confirm", "Button") is { } quit)
            {
                if (clock.Elapsed - lastAnswer < TimeSpan.FromSeconds(3)) continue;
                lastAnswer = clock.Elapsed;
                Input.Click(quit.Visible.Center);
            }
            // An Escape that only closed an open panel, or was lost, is given again.
            else if (clock.Elapsed - lastEscape > TimeSpan.FromSeconds(3) && clock.Elapsed - lastAnswer > TimeSpan.FromSeconds(3))
            {
                lastEscape = clock.Elapsed;
                Input.Key("Escape");
            }
        }
        _app.WaitForExit();
        return _app.ExitCode;
    }

    /// <summary>A figure the program printed at its end ("frame_ms_max: 41.2"), or null.</summary>
    public double? Figure(string name) =>
        Output.Where(l => l.StartsWith(name + ":", StringComparison.Ordinal))
            .Select(l => (double?)double.Parse(l[(name.Length + 1)..], CultureInfo.InvariantCulture)).LastOrDefault();

    private PersonInput Input => _input ?? throw Failure("the window is not open yet");

    private Exception Failure(string message) =>
        new JourneyFailure($"{message}\nstderr: {Errors}\nlast output: {string.Join(" | ", Output.TakeLast(5))}");

    private void Keep(List<string> lines, string? line)
    {
        if (line == null) return;
        lock (lines)
        {
            lines.Add(line);
            Monitor.PulseAll(lines);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_app.HasExited) _app.Kill(entireProcessTree: true);
            _app.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _app.Dispose();
        _screen.Dispose();
    }
}
