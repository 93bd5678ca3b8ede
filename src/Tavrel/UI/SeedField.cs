using System.Globalization;
using Engine.Input;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The seed box beside Randomise: it shows the seed of the last draw. Enter in it draws from
/// the seed it holds; a seed typed into it is also drawn from by the next click on Randomise
/// (once; the click after that draws a new seed). So typing a seed again repeats its look.
/// </summary>
public sealed class SeedField : Behaviour
{
    /// <summary>The button the seed is for (scene data).</summary>
    public RandomBtn? random;

    /// <summary>The text field (scene data; the one on the same object when not set).</summary>
    public InputField? field;

    private bool _showing;

    /// <inheritdoc />
    protected override void OnStart()
    {
        field ??= GetComponent<InputField>();
        if (field == null || random == null) return;
        field.OnValueChanged += Typed;
        field.OnEndEdit += Ended;
        random.OnSeedDrawn += Show;
        if (random.LastSeed is { } seed) Show(seed);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (random != null) random.OnSeedDrawn -= Show;
    }

    /// <summary>The seed a text stands for, or null when it is no whole number from 0 up.</summary>
    public static int? Parse(string text) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var seed) ? seed : null;

    private void Show(int seed)
    {
        if (field == null) return;
        _showing = true;
        field.Text = seed.ToString(CultureInfo.InvariantCulture);
        _showing = false;
    }

    // What a person types becomes the seed of the next draw.
    private void Typed(object? sender, string text)
    {
        if (_showing || random == null) return;
        random.nextSeed = Parse(text);
    }

    private void Ended(object? sender, string text)
    {
        if (random == null) return;
        var enter = SceneObject.World?.GetSystem<InputSystem>()?.Frame is { } frame
                    && (frame.KeysDown.Contains(Key.Enter) || frame.KeysDown.Contains(Key.KeypadEnter));
        if (text.Trim().Length > 0 && Parse(text) == null)
        {
            Log.Info($"The seed \"{text}\" is not a whole number from 0 up; Randomise draws a new one.");
            random.nextSeed = null;
            if (random.LastSeed is { } last) Show(last);
            return;
        }
        // Enter draws from the seed in the box, typed or not: it repeats that look.
        if (!enter || Parse(text) is not { } seed) return;
        random.nextSeed = null;
        // Waits in the editor's queue like a click while a merge or build runs.
        EditorActionQueue.Route("Randomise with the typed seed", () => random.Randomise(seed));
    }
}
