/*
 * Checks that a Slider turns pointer positions into values, keeps them in range and reports only
 * real changes. Fixture collects each OnValueChanged value in a list, which the tests compare with
 * the slider's value after a drag or an assignment.
 */
using System.Numerics;
using Engine.UI;

namespace Tavrel.Engine.Tests.UI;

public class SliderTests
{
    // A 218-pixel slider whose knob (radius 9) travels 200 pixels: x 109..309.
    private static (UiFixture Ui, Slider Slider, List<float> Changes) Fixture(bool interactable = true)
    {
        var ui = new UiFixture();
        // Ten units over 200 pixels of travel make 20 pixels a unit, so x 209 is (209 - 109) / 20
        // = 5.
        var slider = ui.Add("Slider", 100, 100, 218, 20).AddComponent<Slider>(s => s.MaxValue = 10);
        slider.Interactable = interactable;
        var changes = new List<float>();
        slider.OnValueChanged += (_, v) => changes.Add(v);
        ui.Step();
        return (ui, slider, changes);
    }

    [Fact]
    public void Dragging_the_knob_follows_the_pointer_and_clamps_at_the_ends()
    {
        var (ui, slider, changes) = Fixture();

        ui.Drag(new Vector2(109, 110), new Vector2(209, 110));
        Assert.Equal(5f, slider.Value, 3);

        // The pointer goes far past the right end at 309, where the value stays at 10 without
        // further notices.
        ui.Drag(new Vector2(209, 110), new Vector2(900, 110));
        Assert.Equal(10f, slider.Value);
        Assert.Equal(10f, changes[^1]);
        Assert.Equal(changes.Count, changes.Distinct().Count());   // every notice is a real change
    }

    [Fact]
    public void A_progress_bar_ignores_the_pointer_but_shows_values_set_by_code()
    {
        var (ui, slider, changes) = Fixture(interactable: false);
        slider.AsProgressBar();

        ui.Drag(new Vector2(109, 110), new Vector2(300, 110));
        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);

        slider.Value = 3;
        slider.Value = 3;
        // Neither the repeated 3 nor NaN counts as a change, so one notice is left.
        slider.Value = float.NaN;
        Assert.Equal([3f], changes);
        var fill = ui.Draw().Commands.Single(c => c.Kind == "rect" && c.Color == Theme.Dark.Accent).Rect.Width;
        // The fill is a share of the full 218 pixels, not of the knob's 200.
        Assert.Equal(218 * 0.3f, fill, 1);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(4.5f, 4.5f)]
    [InlineData(99f, 10f)]
    public void Values_set_by_code_stay_in_range(float set, float expected)
    {
        var (_, slider, _) = Fixture();
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }
}
