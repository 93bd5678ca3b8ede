using Engine.Backend;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.App.Commands;

/// <summary>
/// Scripted pointer input on the editor's controls for a smoke run, as a person would give
/// it: a control in a scrolled list is first wheeled into view, then pressed and released
/// over its middle, and a few frames run so that the click reaches it.
/// </summary>
public sealed class PanelPointer(WindowHost host, World world)
{
    // The frames a click takes to reach its control.
    private const int ClickFrames = 3;

    /// <summary>The input source the clicks go through; the caller makes it the world's input while it drives.</summary>
    public ScriptedInputSource Script { get; } = new();

    /// <summary>Clicks the control; false (with a line on stderr) when it is missing or cannot be scrolled into view.</summary>
    public bool Click(Component? target)
    {
        if (target?.SceneObject.GetComponent<UiRect>() is not { } rect) return Fail("a panel control is missing or has no place on screen");
        if (!Reveal(rect)) return false;
        Script.ThenClick(rect.ScreenRect.Center);
        Frames(ClickFrames);
        return true;
    }

    /// <summary>Runs frames.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) host.RunFrame(world);
    }

    private bool Reveal(UiRect rect)
    {
        if (rect.SceneObject.GetComponentInParent<ScrollView>() is not { } view || view.SceneObject.GetComponent<UiRect>() is not { } port) return true;
        for (var notches = 0; notches < 100; notches++)
        {
            var (target, viewport) = (rect.ScreenRect, port.ScreenRect);
            if (target.Y >= viewport.Y && target.Bottom <= viewport.Bottom) return true;
            var down = target.Bottom > viewport.Bottom;
            Script.Then(s => { s.MousePosition = viewport.Center; s.Scroll(down ? -1 : 1); });
            Frames(2);
        }
        return Fail("a control of the appearance panel does not scroll into view");
    }

    private static bool Fail(string message)
    {
        Console.Error.WriteLine($"smoke: {message}");
        return false;
    }
}
