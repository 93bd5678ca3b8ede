namespace Tavrel.Content.Characters;

/// <summary>
/// The build and face of one race, as factors on a common human figure, plus its skin
/// tones. Three races ship: a human, a broad orc with tusks and green skin, and a
/// slender elf with long ears.
/// </summary>
public sealed record RaceShape
{
    /// <summary>The race's key (the config's folder name and the catalogue's race).</summary>
    public required string Key { get; init; }
    /// <summary>Overall height factor.</summary>
    public float Height { get; init; } = 1f;
    /// <summary>Torso width factor.</summary>
    public float Width { get; init; } = 1f;
    /// <summary>Torso depth factor.</summary>
    public float Depth { get; init; } = 1f;
    /// <summary>Limb thickness factor.</summary>
    public float Limb { get; init; } = 1f;
    /// <summary>How far the shoulders reach out, as a factor.</summary>
    public float Shoulders { get; init; } = 1f;
    /// <summary>Head size factor.</summary>
    public float HeadSize { get; init; } = 1f;
    /// <summary>Width of the lower face against the skull (1: as wide).</summary>
    public float Jaw { get; init; } = 0.93f;
    /// <summary>Brow ridge strength.</summary>
    public float Brow { get; init; } = 1f;
    /// <summary>Chin strength.</summary>
    public float Chin { get; init; } = 1f;
    /// <summary>Nose length factor.</summary>
    public float Nose { get; init; } = 1f;
    /// <summary>Ear length in metres.</summary>
    public float EarLength { get; init; } = 0.05f;
    /// <summary>How far the ear tip leans back (0 up, 1 straight back).</summary>
    public float EarBack { get; init; } = 0.8f;
    /// <summary>How pointed the ear tips are (0 round, 1 a blade).</summary>
    public float EarPoint { get; init; }
    /// <summary>Whether the lower jaw carries tusks.</summary>
    public bool Tusks { get; init; }
    /// <summary>Skin tones (linear 0..1 RGB), one per skin colour.</summary>
    public required (float R, float G, float B)[] SkinTones { get; init; }

    /// <summary>A human of middle build.</summary>
    public static RaceShape Human => new()
    {
        Key = "Human",
        SkinTones = new[] { (0.93f, 0.76f, 0.64f), (0.80f, 0.60f, 0.45f), (0.58f, 0.40f, 0.28f), (0.38f, 0.25f, 0.17f) },
    };

    /// <summary>A tall, heavy orc: broad shoulders, thick limbs, wide jaw, heavy brow, tusks, green skin.</summary>
    public static RaceShape Orc => new()
    {
        Key = "Orc",
        Height = 1.06f,
        Width = 1.22f,
        Depth = 1.18f,
        Limb = 1.3f,
        Shoulders = 1.22f,
        HeadSize = 1.05f,
        Jaw = 1.06f,
        Brow = 2.2f,
        Chin = 1.3f,
        Nose = 0.7f,
        EarLength = 0.06f,
        EarBack = 0.75f,
        EarPoint = 0.7f,
        Tusks = true,
        SkinTones = new[] { (0.45f, 0.62f, 0.33f), (0.33f, 0.50f, 0.27f), (0.52f, 0.58f, 0.40f), (0.25f, 0.38f, 0.22f) },
    };

    /// <summary>A tall, slender elf: narrow frame, fine face, long pointed ears.</summary>
    public static RaceShape Elf => new()
    {
        Key = "Elf",
        Height = 1.04f,
        Width = 0.86f,
        Depth = 0.88f,
        Limb = 0.82f,
        Shoulders = 0.9f,
        HeadSize = 0.96f,
        Jaw = 0.82f,
        Brow = 0.5f,
        Chin = 1.15f,
        Nose = 0.9f,
        EarLength = 0.1f,
        EarBack = 0.5f,
        EarPoint = 1f,
        SkinTones = new[] { (0.96f, 0.86f, 0.78f), (0.90f, 0.78f, 0.66f), (0.78f, 0.64f, 0.52f), (0.84f, 0.84f, 0.90f) },
    };

    /// <summary>The three races in catalogue order.</summary>
    public static RaceShape[] All => new[] { Human, Orc, Elf };
}
