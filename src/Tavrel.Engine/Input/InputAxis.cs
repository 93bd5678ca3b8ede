namespace Engine.Input;

/// <summary>
/// A named axis fed by keys, with the smoothing players expect from a keyboard: the value
/// moves towards the pressed direction at <see cref="Sensitivity"/> units per second, back
/// to rest at <see cref="Gravity"/> units per second, and, with <see cref="SnapOnReverse"/>,
/// jumps to 0 first when the opposite direction is pressed.
/// </summary>
public sealed class InputAxis
{
    /// <summary>Creates an axis.</summary>
    public InputAxis(string name, Key[] positive, Key[] negative)
    {
        Name = name;
        PositiveKeys = positive;
        NegativeKeys = negative;
    }

    /// <summary>The name world code asks for ("Horizontal").</summary>
    public string Name { get; }
    /// <summary>Keys that push the axis to +1.</summary>
    public Key[] PositiveKeys { get; }
    /// <summary>Keys that push the axis to −1.</summary>
    public Key[] NegativeKeys { get; }
    /// <summary>Units per second towards a pressed direction.</summary>
    public float Sensitivity { get; init; } = 3f;
    /// <summary>Units per second back to 0 when nothing is pressed.</summary>
    public float Gravity { get; init; } = 3f;
    /// <summary>Whether pressing the opposite direction first resets the value to 0.</summary>
    public bool SnapOnReverse { get; init; } = true;

    /// <summary>The unsmoothed direction, −1, 0 or +1, from the held keys.</summary>
    public float RawValue(IReadOnlySet<Key> held)
    {
        var value = 0f;
        if (AnyHeld(PositiveKeys, held)) value += 1f;
        if (AnyHeld(NegativeKeys, held)) value -= 1f;
        return value;
    }

    /// <summary>The smoothed value one step of <paramref name="dt"/> seconds after <paramref name="current"/>.</summary>
    public float Smooth(float current, float target, float dt)
    {
        if (target == 0f) return MoveTowards(current, 0f, Gravity * dt);
        if (SnapOnReverse && current != 0f && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
        return MoveTowards(current, target, Sensitivity * dt);
    }

    private static float MoveTowards(float from, float to, float maxStep)
    {
        if (MathF.Abs(to - from) <= maxStep) return to;
        return from + MathF.Sign(to - from) * maxStep;
    }

    private static bool AnyHeld(Key[] keys, IReadOnlySet<Key> held)
    {
        foreach (var k in keys)
            if (held.Contains(k)) return true;
        return false;
    }
}
