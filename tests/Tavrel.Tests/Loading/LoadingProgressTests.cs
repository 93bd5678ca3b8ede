/*
 * Checks how the manager shows loading progress on a panel and a slider. Start wires both to a
 * manager that has not run its start hook, with four steps that pair a condition with a
 * percentage. The tests then set flags, step frames and compare the recorded slider values.
 */
using Engine.Scene;
using Engine.UI;

namespace Tavrel.Tests.Loading;

public class LoadingProgressTests
{
    private sealed class Panel
    {
        public readonly SceneObject panel = new("LoadingPanel");
        public readonly Slider slider;
        /// <summary>
        /// Holds changes only, in order; setting the slider to the value it already has adds
        /// nothing.
        /// </summary>
        public readonly List<float> values = new();

        public Panel(bool shown)
        {
            slider = new SceneObject("Slider").AddComponent<Slider>();
            slider.SceneObject.Transform.SetParent(panel.Transform);
            slider.OnValueChanged += (_, v) => values.Add(v);
            panel.SetActive(shown);
        }
    }

    private static (LoadingWorld World, Panel Panel, bool[] Flags) Start(LoaderType type, bool shown = true)
    {
        var w = new LoadingWorld(ready: false);
        var p = new Panel(shown);
        var flags = new bool[3];
        w.manager.Type = type;
        w.manager.loadingPanel = p.panel;
        w.manager.loadingSlider = p.slider;
        // The first step waits for the manager and the others for one flag each, so a test decides
        // when 30, 70 and 100 are reached.
        w.manager.progressSteps = new (Func<bool>, float)[]
        {
            (() => w.manager.IsReady, 10), (() => flags[0], 30), (() => flags[1], 70), (() => flags[2], 100),
        };
        return (w, p, flags);
    }

    [Fact]
    public void Another_back_end_shows_0_and_10_percent_within_the_start_hook()
    {
        var (w, p, _) = Start((LoaderType)1);
        using var _w = w;
        w.Step();
        Assert.Equal(new[] { 0.1f }, p.values); // 0 is the slider's starting value: setting it changes nothing
        Assert.Equal(0.1f, p.slider.Value);
        Assert.True(p.panel.ActiveSelf);
    }

    [Fact]
    public void Steps_are_shown_strictly_in_order_and_100_hides_the_panel_leaving_the_slider()
    {
        var (w, p, flags) = Start(LoaderType.AssetBundle, shown: false);
        using var _w = w;
        flags[2] = true; // the config manager's flag is only looked at in its own turn
        w.Step();
        Assert.True(p.panel.ActiveSelf);
        Assert.Equal(new[] { 0.1f }, p.values);
        // The condition for 70 now holds, but 30 is still waiting, so nothing moves. Once flags[0]
        // is set, a single frame runs through 30, 70 and 100.
        flags[1] = true;
        w.Step();
        Assert.Equal(new[] { 0.1f }, p.values);
        flags[0] = true;
        w.Step();
        Assert.Equal(new[] { 0.1f, 0.3f, 0.7f }, p.values);
        Assert.False(p.panel.ActiveSelf);
        // Reaching 100 hides the panel without writing the slider, which therefore stays at 0.7
        // and not 1.
        Assert.Equal(0.7f, p.slider.Value);
    }

    [Fact]
    public void Without_a_panel_nothing_is_shown_and_loading_goes_on()
    {
        using var w = new LoadingWorld(ready: false);
        // Panel and slider stay unset while the steps are present, so the manager has progress to
        // report but nowhere to show it.
        w.manager.progressSteps = new (Func<bool>, float)[] { (() => w.manager.IsReady, 10), (() => true, 100) };
        w.Step();
        Assert.True(w.manager.IsReady);
    }
}
