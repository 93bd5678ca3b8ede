namespace Tavrel.Content.Painting;

/// <summary>
/// The colour families shared by every coloured slot: index i is the same family in
/// hair, beard, eyebrows, eyes, cloth, leather and metal (black, brown, gold, red, silver),
/// so a mesh colour that follows a texture colour stays in the same family.
/// </summary>
public static class Palette
{
    /// <summary>The number of colour families.</summary>
    public const int Count = 5;

    /// <summary>Hair, beard and eyebrows.</summary>
    public static readonly Rgba[] Hair =
    {
        new(0.06f, 0.05f, 0.045f), new(0.30f, 0.17f, 0.08f), new(0.80f, 0.64f, 0.36f), new(0.58f, 0.19f, 0.07f), new(0.80f, 0.80f, 0.82f),
    };

    /// <summary>Cloth and dyes.</summary>
    public static readonly Rgba[] Cloth =
    {
        new(0.14f, 0.15f, 0.21f), new(0.44f, 0.29f, 0.16f), new(0.74f, 0.58f, 0.22f), new(0.58f, 0.1f, 0.1f), new(0.84f, 0.82f, 0.76f),
    };

    /// <summary>Metal.</summary>
    public static readonly Rgba[] Metal =
    {
        new(0.24f, 0.24f, 0.27f), new(0.58f, 0.40f, 0.22f), new(0.88f, 0.70f, 0.30f), new(0.62f, 0.16f, 0.13f), new(0.78f, 0.80f, 0.84f),
    };

    /// <summary>Irises.</summary>
    public static readonly Rgba[] Iris =
    {
        new(0.2f, 0.12f, 0.06f), new(0.45f, 0.30f, 0.12f), new(0.80f, 0.58f, 0.15f), new(0.72f, 0.12f, 0.08f), new(0.55f, 0.72f, 0.88f),
    };

    /// <summary>Horn and bone.</summary>
    public static readonly Rgba[] Horn =
    {
        new(0.18f, 0.16f, 0.14f), new(0.50f, 0.38f, 0.26f), new(0.86f, 0.78f, 0.58f), new(0.55f, 0.22f, 0.16f), new(0.90f, 0.89f, 0.84f),
    };

    /// <summary>Pelts: dark wolf, bear, lion, fox, snow.</summary>
    public static readonly Rgba[] Fur =
    {
        new(0.2f, 0.19f, 0.19f), new(0.4f, 0.27f, 0.16f), new(0.74f, 0.58f, 0.34f), new(0.7f, 0.32f, 0.12f), new(0.88f, 0.87f, 0.84f),
    };

    /// <summary>Scars: fresh, healed, pale.</summary>
    public static readonly Rgba[] Scar = { new(0.62f, 0.22f, 0.2f), new(0.78f, 0.5f, 0.46f), new(0.92f, 0.84f, 0.8f) };
}
