/*
 * Builds a fixed UI scene for timing frames: Build makes a world with scripted input, then hangs
 * two panels and their controls under one canvas, placing each through Box. No SceneObject is told
 * its world, so the world has to be created first, and SceneWindowBenchmarks adds its stage
 * straight after Build to share it.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Benchmarks;

/// <summary>An editor-sized screen of about 60 controls: two panels, 30 step buttons, labels, sliders, a drop-down, a field and a 12-entry list.</summary>
internal static class UiBenchScreen
{
    public static (World World, ScriptedInputSource Script) Build()
    {
        var world = new World();
        var script = new ScriptedInputSource();
        world.GetOrAddSystem<InputSystem>().Source = script;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var side = Box("Side", canvas, 24, 30, 340, 660);
        side.AddComponent<Image>(i => i.Shadow = true);
        // Rows are 40 apart and 36 high; the last starts at 20 + 14 * 40 = 580 and ends at 616,
        // just clear of the Tone slider at 620.
        for (var i = 0; i < 15; i++)
        {
            Box("Prev", side, 20, 20 + i * 40, 36, 36).AddComponent<Button>(b => b.Icon = UiIcon.ChevronLeft);
            Box("Caption", side, 60, 20 + i * 40, 200, 36).AddComponent<Label>(l => l.Text = $"Slot {i}");
            Box("Next", side, 264, 20 + i * 40, 36, 36).AddComponent<Button>(b => b.Icon = UiIcon.ChevronRight);
        }
        Box("Tone", side, 20, 620, 300, 24).AddComponent<Slider>();
        var right = Box("Presets", canvas, 956, 150, 300, 420);
        right.AddComponent<Image>(i => i.Shadow = true);
        Box("Shader", right, 20, 16, 260, 32).AddComponent<Dropdown>().AddOptions(["Unlit", "Diffuse", "Standard", "Toon"]);
        Box("Name", right, 20, 56, 260, 36).AddComponent<InputField>(f => f.Text = "Zoë the Brave");
        var list = Box("List", right, 20, 104, 260, 240);
        var content = Box("Content", list, 0, 0, 260, 0);
        content.AddComponent<VerticalLayout>();
        // Box has already attached the UiRect fetched here.
        list.AddComponent<ScrollView>(v => v.Content = content.GetComponent<UiRect>());
        // Twelve entries of height 30 need at least 360, more than the list's 240, so the content
        // overflows its view.
        for (var i = 0; i < 12; i++) Box("Entry", content, 0, 0, 0, 30).AddComponent<Button>(b => b.Text = $"Preset {i}");
        Box("Progress", right, 20, 360, 260, 12).AddComponent<Slider>().AsProgressBar();
        return (world, script);
    }

    /// <summary>
    /// Positions are relative to the parent, so Next at x 264 inside Side at 24 lands at 288.
    /// </summary>
    private static SceneObject Box(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        obj.AttachComponent(new UiRect()).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return obj;
    }
}
