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

    /// <summary>Builds the editor-sized screen.</summary>
    [GlobalSetup]
    public void Setup()
    {
        (_world, _script) = UiBenchScreen.Build();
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

    private sealed class CountingPainter : IUiPainter
    {
        public int Calls;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public Vector2 MeasureText(string text, FontFace face, float size) => new(text.Length * size * 0.5f, size);
        public void FillRect(ScreenRect rect, Color32 color, float radius = 0) => Calls++;
        public void FillGradient(ScreenRect rect, Color32 top, Color32 bottom) => Calls++;
        public void StrokeRect(ScreenRect rect, Color32 color, float radius, float thickness) => Calls++;
        public void DrawShadow(ScreenRect rect, float radius, float spread, Color32 color) => Calls++;
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => Calls++;
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) => Calls++;
        public void DrawText(string text, Vector2 position, FontFace face, float size, Color32 color) => Calls++;
        public void DrawTexture(Texture2D texture, ScreenRect dest, ScreenRect uv, Color32 tint) => Calls++;
        public void SetClip(ScreenRect? clip) => Calls++;
        public void Flush() { }
    }
}
