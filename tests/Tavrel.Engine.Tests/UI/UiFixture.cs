using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

/// <summary>A world with a canvas and a scripted input source, stepped at 60 frames a second.</summary>
internal sealed class UiFixture
{
    public UiFixture()
    {
        World = new World();
        Input = World.GetOrAddSystem<InputSystem>();
        Input.Source = Script;
        CanvasObject = new SceneObject("Canvas");
        CanvasObject.AddComponent<Canvas>();
        Ui = World.GetOrAddSystem<UiSystem>();
    }

    public World World { get; }
    public InputSystem Input { get; }
    public UiSystem Ui { get; }
    public ScriptedInputSource Script { get; } = new();
    public SceneObject CanvasObject { get; }

    /// <summary>Adds an object under a parent (the canvas by default) placed at a top-left box.</summary>
    public SceneObject Add(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent((parent ?? CanvasObject).Transform);
        obj.AttachComponent(new UiRect()).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return obj;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    /// <summary>Plays every queued script step, one frame each, then one more frame.</summary>
    public void Play()
    {
        while (Script.PendingSteps > 0) Step();
        Step();
    }

    public void Click(float x, float y)
    {
        Script.ThenClick(new Vector2(x, y));
        Play();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Script.Then(s => { s.MousePosition = from; s.HoldMouse(0); });
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Script.Then(s => s.MousePosition = p);
        }
        Script.Then(s => s.ReleaseMouse(0));
        Play();
    }

    public RecordingPainter Draw()
    {
        var painter = new RecordingPainter();
        Ui.Draw(painter);
        return painter;
    }
}
