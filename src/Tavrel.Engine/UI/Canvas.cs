using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree covering the screen. Its children are laid out in reference pixels
/// of <see cref="ReferenceSize"/> and scaled so the reference screen fits the window.
/// Canvases with a higher <see cref="SortOrder"/> draw on top and take the pointer first.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Draw order among canvases; higher is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>The screen size the layout is written for.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);

    /// <summary>The reference-to-screen scale for a screen size: the reference screen fitted inside it.</summary>
    public float ScaleFor(float width, float height) =>
        MathF.Max(0.01f, MathF.Min(width / ReferenceSize.X, height / ReferenceSize.Y));

    /// <inheritdoc />
    protected internal override void OnWake()
    {
        var world = SceneObject.World!;
        world.GetOrAddSystem<InputSystem>();
        world.GetOrAddSystem<UiSystem>();
    }
}
