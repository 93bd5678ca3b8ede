using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Benchmarks;

/// <summary>
/// The CPU cost of the UI per frame on an editor-sized screen of about 60 controls: the
/// input pass (layout, hit test, hover, tooltips) and the draw pass into a painter that
/// only counts calls, so the figure leaves out the GPU.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private World _world = null!;
    private UiSystem _ui = null!;
    private ScriptedInputSource _script = null!;
    private readonly CountingPainter _painter = new();
    private int _frame;

    /// <summary>Builds the screen: two panels, 30 step buttons, labels, sliders, a drop-down, a field and a 12-entry list.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _script = new ScriptedInputSource();
        _world.GetOrAddSystem<InputSystem>().Source = _script;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var side = Box("Side", canvas, 24, 30, 340, 660);
        side.AddComponent<Image>(i => i.shadow = true);
        for (var i = 0; i < 15; i++)
        {
            Box("Prev", side, 20, 20 + i * 40, 36, 36).AddComponent<Button>(b => b.icon = UiIcon.ChevronLeft);
            Box("Caption", side, 60, 20 + i * 40, 200, 36).AddComponent<Label>(l => l.Text = $"Slot {i}");
            Box("Next", side, 264, 20 + i * 40, 36, 36).AddComponent<Button>(b => b.icon = UiIcon.ChevronRight);
        }
        Box("Tone", side, 20, 620, 300, 24).AddComponent<Slider>();
        var right = Box("Presets", canvas, 956, 150, 300, 420);
        right.AddComponent<Image>(i => i.shadow = true);
        Box("Shader", right, 20, 16, 260, 32).AddComponent<Dropdown>().AddOptions(["Unlit", "Diffuse", "Standard", "Toon"]);
        Box("Name", right, 20, 56, 260, 36).AddComponent<InputField>(f => f.Text = "Zoë the Brave");
        var list = Box("List", right, 20, 104, 260, 240);
        var content = Box("Content", list, 0, 0, 260, 0);
        content.AddComponent<VerticalLayout>();
        list.AddComponent<ScrollView>(v => v.content = content.GetComponent<UiRect>());
        for (var i = 0; i < 12; i++) Box("Entry", content, 0, 0, 0, 30).AddComponent<Button>(b => b.Text = $"Preset {i}");
        Box("Progress", right, 20, 360, 260, 12).AddComponent<Slider>().AsProgressBar();
        _ui = _world.GetOrAddSystem<UiSystem>();
        _world.Step(1f / 60f);
    }

    /// <summary>One world frame with the pointer moving over the panels (the UI's input pass).</summary>
    [Benchmark]
    public void InputPass()
    {
        _frame++;
        _script.MousePosition = new Vector2(60 + _frame % 280, 40 + _frame * 7 % 600);
        _world.Step(1f / 60f);
    }

    /// <summary>One draw of the whole UI.</summary>
    [Benchmark]
    public int DrawPass()
    {
        _painter.Calls = 0;
        _ui.Draw(_painter);
        return _painter.Calls;
    }

    private static SceneObject Box(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        obj.AttachComponent(new UiRect()).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return obj;
    }

    private sealed class CountingPainter : IUiPainter
    {
        public int Calls;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public Vector2 MeasureText(string text, FontFace face, float size) => new(text.Length * size * 0.5f, size);
        public void FillRect(ScreenRect rect, Color32 color, float radius = 0) => Calls++;
        public void FillGradient(ScreenRect rect, Color32 top, Color32 bottom) => Calls++;
        public void StrokeRect(ScreenRect rect, Color32 color, float radius, float thickness) => Calls++;
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => Calls++;
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) => Calls++;
        public void DrawText(string text, Vector2 position, FontFace face, float size, Color32 color) => Calls++;
        public void DrawTexture(Texture2D texture, ScreenRect dest, ScreenRect uv, Color32 tint) => Calls++;
        public void SetClip(ScreenRect? clip) => Calls++;
    }
}
