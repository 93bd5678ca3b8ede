namespace Engine.Backend;

/// <summary>The painter call a <see cref="UiPaintKey"/> stands for.</summary>
internal enum UiPaintKind : byte
{
    Fill,
    Gradient,
    Stroke,
    Shadow,
    Triangle,
    Line,
    Text,
    Texture,
}
