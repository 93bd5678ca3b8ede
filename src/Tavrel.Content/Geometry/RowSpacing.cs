namespace Tavrel.Content.Geometry;

/// <summary>
/// Uneven spacing of a part's grid rows: where detail sits (a face's mouth and nose) rows
/// crowd together, elsewhere they spread, for the same number of rows. Only where the grid
/// samples moves; the chart keeps its even mapping, so textures stay where they were.
/// </summary>
public static class RowSpacing
{
    private const int Steps = 512;

    /// <summary>
    /// The v that grid row t (0..1) samples, with rows <paramref name="gain"/> + 1 times as
    /// dense at <paramref name="centre"/> as far from it, over a bell of <paramref name="width"/>.
    /// </summary>
    public static Func<float, float> Dense(float centre, float width, float gain)
    {
        // The running share of the density from v = 0, inverted by a table.
        var cumulative = new float[Steps + 1];
        for (var i = 1; i <= Steps; i++)
        {
            var v = (i - 0.5f) / Steps;
            var x = (v - centre) / width;
            cumulative[i] = cumulative[i - 1] + 1 + gain * MathF.Exp(-x * x);
        }
        var total = cumulative[Steps];
        return t =>
        {
            var target = Math.Clamp(t, 0, 1) * total;
            var i = Array.BinarySearch(cumulative, target);
            if (i >= 0) return (float)i / Steps;
            i = ~i;
            if (i <= 0) return 0;
            if (i > Steps) return 1;
            var f = (target - cumulative[i - 1]) / (cumulative[i] - cumulative[i - 1]);
            return (i - 1 + f) / Steps;
        };
    }
}
