namespace Tavrel;

/// <summary>
/// A seeded random sequence that counts its draws, so that a twin standing at the same
/// point of the sequence can be made at any time: the twin gives exactly the numbers this
/// one will give next. Every draw of the seeded sequence takes one step of it, whatever the
/// range asked for (ranges here are far below <see cref="int.MaxValue"/>).
/// </summary>
internal sealed class SeededDraws : Random
{
    private readonly int _seed;
    private int _draws;

    /// <summary>The sequence of <paramref name="seed"/>, the same numbers <c>new Random(seed)</c> gives.</summary>
    public SeededDraws(int seed) : base(seed) => _seed = seed;

    /// <summary>Draws made so far.</summary>
    public int Draws => _draws;

    /// <inheritdoc />
    public override int Next()
    {
        _draws++;
        return base.Next();
    }

    /// <inheritdoc />
    public override int Next(int maxValue)
    {
        _draws++;
        return base.Next(maxValue);
    }

    /// <inheritdoc />
    public override int Next(int minValue, int maxValue)
    {
        _draws++;
        return base.Next(minValue, maxValue);
    }

    /// <inheritdoc />
    public override double NextDouble()
    {
        _draws++;
        return base.NextDouble();
    }

    /// <summary>A new sequence of the same seed, advanced by as many draws as this one has made.</summary>
    public Random Twin()
    {
        var twin = new Random(_seed);
        for (var i = 0; i < _draws; i++) twin.Next();
        return twin;
    }
}
