using System.Globalization;
using System.Numerics;
using Tavrel.Fixtures;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// Pointer and keyboard input through the X server (xdotool), at a person's pace: buttons held
/// 50 ms, keys 50 ms, text typed 30 ms a character, drags moved in short steps. A press and
/// release within one frame would be lost to the window. Positions are window pixels. What
/// xdotool itself answers is only logged: what counts is what the program did. A driver that
/// saw a click missed raises <see cref="Firmness"/> for the next try, which holds the button
/// that many times longer: on a loaded machine one frame can last longer than 50 ms.
/// </summary>
internal sealed class PersonInput(string display, string window, Action<string> log)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>How many times 50 ms the primary button is held down (1 for a person's ordinary click).</summary>
    public int Firmness { get; set; } = 1;

    private string Held => (0.05 * Math.Max(1, Firmness)).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A click of the primary button on a point.</summary>
    public void Click(Vector2 at) =>
        Do("mousemove", "--window", window, X(at), Y(at), "sleep", "0.05", "mousedown", "1", "sleep", Held, "mouseup", "1");

    /// <summary>Presses on one point, moves to another in steps of at most 8 pixels, and lets go there (button 1 primary, 2 middle).</summary>
    public void Drag(Vector2 from, Vector2 to, int button = 1)
    {
        var b = button.ToString(CultureInfo.InvariantCulture);
        var args = new List<string> { "mousemove", "--window", window, X(from), Y(from), "sleep", "0.05", "mousedown", b, "sleep", Held };
        var steps = Math.Max(2, (int)MathF.Ceiling(Vector2.Distance(from, to) / 8f));
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            args.AddRange(new[] { "mousemove", "--window", window, X(p), Y(p), "sleep", "0.03" });
        }
        args.AddRange(new[] { "sleep", Held, "mouseup", b });
        Do(args.ToArray());
    }

    /// <summary>Presses and releases one key (an X key name such as "Escape", or "ctrl+z"), held as long as a click.</summary>
    public void Key(string name) => Do("keydown", name, "sleep", Held, "keyup", name);

    /// <summary>Presses a key while holding another (a modifier such as "Control_L"), each held as long as a click.</summary>
    public void Chord(string modifier, string name) =>
        Do("keydown", modifier, "sleep", "0.05", "keydown", name, "sleep", Held, "keyup", name, "sleep", "0.05", "keyup", modifier);

    /// <summary>Two clicks of the primary button on a point, 120 ms apart.</summary>
    public void DoubleClick(Vector2 at) =>
        Do("mousemove", "--window", window, X(at), Y(at), "sleep", "0.05", "mousedown", "1", "sleep", Held, "mouseup", "1",
            "sleep", "0.12", "mousedown", "1", "sleep", Held, "mouseup", "1");

    /// <summary>Turns the wheel over a point: <paramref name="notches"/> steps away from the user (towards when negative).</summary>
    public void Wheel(Vector2 at, int notches)
    {
        var args = new List<string> { "mousemove", "--window", window, X(at), Y(at), "sleep", "0.05" };
        for (var i = 0; i < Math.Abs(notches); i++) args.AddRange(new[] { "click", notches > 0 ? "4" : "5", "sleep", "0.05" });
        Do(args.ToArray());
    }

    /// <summary>Types plain ASCII text into the focused control.</summary>
    public void Type(string text) => Do("type", "--delay", "30", text);

    /// <summary>Moves the pointer to a corner of the stage where it touches no control.</summary>
    public void Rest() => Do("mousemove", "--window", window, "1270", "710");

    private void Do(params string[] args)
    {
        var (code, output) = Tools.Run(display, Limit, "xdotool", args);
        if (code != 0) log($"xdotool {string.Join(' ', args.Take(6))}… answered {code}: {output.Trim()}");
    }

    private static string X(Vector2 p) => ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture);
    private static string Y(Vector2 p) => ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture);
}
