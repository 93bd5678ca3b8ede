namespace Tavrel.Content.Characters;

/// <summary>
/// The build and face of one race, as factors on a common heroic human figure, plus its
/// skin tones. Five races ship: a human man and woman, a broad orc with tusks and green
/// skin, a tall slender elf with long ears, and a short, broad dwarf.
/// </summary>
public sealed record RaceShape
{
    /// <summary>The race's key (the config's folder name and the catalogue's race).</summary>
    public required string Key { get; init; }
    /// <summary>Overall height factor.</summary>
    public float Height { get; init; } = 1f;
    /// <summary>Leg length factor (on top of <see cref="Height"/>): short-legged dwarves, long-legged elves.</summary>
    public float LegLength { get; init; } = 1f;
    /// <summary>Torso length factor, hips to neck (on top of <see cref="Height"/>).</summary>
    public float TorsoLength { get; init; } = 1f;
    /// <summary>Arm length factor (on top of <see cref="Height"/>).</summary>
    public float ArmLength { get; init; } = 1f;
    /// <summary>Torso width factor.</summary>
    public float Width { get; init; } = 1f;
    /// <summary>Torso depth factor.</summary>
    public float Depth { get; init; } = 1f;
    /// <summary>Limb thickness factor.</summary>
    public float Limb { get; init; } = 1f;
    /// <summary>How far the shoulders reach out, as a factor.</summary>
    public float Shoulders { get; init; } = 1f;
    /// <summary>Waist width against the chest (1: a man's waist).</summary>
    public float Waist { get; init; } = 1f;
    /// <summary>Hip width factor.</summary>
    public float Hips { get; init; } = 1f;
    /// <summary>Bust size (0 none, 1 a woman's).</summary>
    public float Bust { get; init; }
    /// <summary>Muscle definition (0 soft, 1 a warrior's chest, arms and calves).</summary>
    public float Muscle { get; init; } = 0.6f;
    /// <summary>Hand size factor.</summary>
    public float HandSize { get; init; } = 1f;
    /// <summary>Foot size factor.</summary>
    public float FootSize { get; init; } = 1f;
    /// <summary>Neck thickness factor.</summary>
    public float Neck { get; init; } = 1f;
    /// <summary>Head size factor (absolute: a dwarf's head is a man's head on a shorter body).</summary>
    public float HeadSize { get; init; } = 1f;
    /// <summary>Width of the lower face against the skull (1: as wide).</summary>
    public float Jaw { get; init; } = 0.93f;
    /// <summary>How far the lower jaw juts forward (0 none, 1 an orc's underbite).</summary>
    public float JawJut { get; init; }
    /// <summary>Brow ridge strength.</summary>
    public float Brow { get; init; } = 1f;
    /// <summary>Cheekbone strength.</summary>
    public float Cheeks { get; init; } = 1f;
    /// <summary>Chin strength.</summary>
    public float Chin { get; init; } = 1f;
    /// <summary>Nose length factor.</summary>
    public float Nose { get; init; } = 1f;
    /// <summary>Nose width factor.</summary>
    public float NoseWidth { get; init; } = 1f;
    /// <summary>Lip fullness factor.</summary>
    public float Lips { get; init; } = 1f;
    /// <summary>Eyeball size factor.</summary>
    public float EyeSize { get; init; } = 1f;
    /// <summary>How much of a woman's face is painted on (0 none, 1 a woman's): darker, winged lashes, thin arched brows, shaded lids, rosy lips and cheeks.</summary>
    public float Feminine { get; init; }
    /// <summary>Ear length in metres.</summary>
    public float EarLength { get; init; } = 0.055f;
    /// <summary>How far the ear tip leans back (0 up, 1 straight back).</summary>
    public float EarBack { get; init; } = 0.8f;
    /// <summary>How pointed the ear tips are (0 round, 1 a blade).</summary>
    public float EarPoint { get; init; }
    /// <summary>Whether the lower jaw carries tusks.</summary>
    public bool Tusks { get; init; }
    /// <summary>Skin tones (linear 0..1 RGB), one per skin colour.</summary>
    public required (float R, float G, float B)[] SkinTones { get; init; }

    /// <summary>A human man of heroic build: broad shoulders, narrow waist, strong hands.</summary>
    public static RaceShape Human => new()
    {
        Key = "Human",
        Height = 1.03f,
        LegLength = 0.97f,
        Width = 1.06f,
        Shoulders = 1.16f,
        Limb = 1.14f,
        Waist = 0.92f,
        Muscle = 0.75f,
        HandSize = 1.12f,
        HeadSize = 1.13f,
        SkinTones = new[] { (0.93f, 0.76f, 0.64f), (0.80f, 0.60f, 0.45f), (0.58f, 0.40f, 0.28f), (0.38f, 0.25f, 0.17f) },
    };

    /// <summary>A human woman: narrower shoulders and waist, wider hips, a bust, a slender neck; a finer face with a smooth brow, larger eyes, a small nose and full lips.</summary>
    public static RaceShape HumanFemale => new()
    {
        Key = "HumanFemale",
        Height = 0.96f,
        LegLength = 1.02f,
        Width = 0.9f,
        Depth = 0.92f,
        Shoulders = 0.9f,
        Limb = 0.86f,
        Waist = 0.8f,
        Hips = 1.14f,
        Bust = 1f,
        Muscle = 0.2f,
        HandSize = 0.95f,
        FootSize = 0.92f,
        Neck = 0.8f,
        HeadSize = 1.08f,
        Jaw = 0.78f,
        Brow = 0.15f,
        Cheeks = 0.95f,
        Chin = 0.72f,
        Nose = 0.68f,
        NoseWidth = 0.78f,
        Lips = 1.5f,
        EyeSize = 1.12f,
        Feminine = 1f,
        EarLength = 0.05f,
        SkinTones = new[] { (0.95f, 0.79f, 0.68f), (0.84f, 0.64f, 0.50f), (0.62f, 0.43f, 0.31f), (0.40f, 0.27f, 0.19f) },
    };

    /// <summary>A big, heavy orc: huge shoulders and hands, thick limbs, a jutting wide jaw with tusks, heavy brow, green skin.</summary>
    public static RaceShape Orc => new()
    {
        Key = "Orc",
        Height = 1.08f,
        LegLength = 0.92f,
        TorsoLength = 1.04f,
        ArmLength = 1.04f,
        Width = 1.22f,
        Depth = 1.2f,
        Limb = 1.38f,
        Shoulders = 1.2f,
        Waist = 1.02f,
        Muscle = 1f,
        HandSize = 1.4f,
        FootSize = 1.15f,
        Neck = 1.12f,
        HeadSize = 1.2f,
        Jaw = 1.12f,
        JawJut = 1f,
        Brow = 2.2f,
        Cheeks = 1.3f,
        Chin = 1.3f,
        Nose = 0.7f,
        NoseWidth = 1.5f,
        Lips = 1.2f,
        EarLength = 0.065f,
        EarBack = 0.75f,
        EarPoint = 0.7f,
        Tusks = true,
        SkinTones = new[] { (0.45f, 0.62f, 0.33f), (0.33f, 0.50f, 0.27f), (0.52f, 0.58f, 0.40f), (0.25f, 0.38f, 0.22f) },
    };

    /// <summary>A tall, slender elf: long legs, narrow frame, fine face, long pointed ears.</summary>
    public static RaceShape Elf => new()
    {
        Key = "Elf",
        Height = 1.06f,
        LegLength = 1.07f,
        ArmLength = 1.02f,
        Width = 0.88f,
        Depth = 0.88f,
        Limb = 0.84f,
        Shoulders = 0.95f,
        Waist = 0.86f,
        Muscle = 0.45f,
        HandSize = 0.98f,
        Neck = 0.85f,
        HeadSize = 1.05f,
        Jaw = 0.82f,
        Brow = 0.5f,
        Cheeks = 1.4f,
        Chin = 1.15f,
        Nose = 0.9f,
        NoseWidth = 0.8f,
        Lips = 0.95f,
        EarLength = 0.11f,
        EarBack = 0.5f,
        EarPoint = 1f,
        SkinTones = new[] { (0.96f, 0.86f, 0.78f), (0.90f, 0.78f, 0.66f), (0.78f, 0.64f, 0.52f), (0.84f, 0.84f, 0.90f) },
    };

    /// <summary>A short, broad dwarf: short legs, barrel chest, thick arms, big hands, a large head with a big nose.</summary>
    public static RaceShape Dwarf => new()
    {
        Key = "Dwarf",
        Height = 0.76f,
        LegLength = 0.8f,
        TorsoLength = 1.08f,
        ArmLength = 0.94f,
        Width = 1.26f,
        Depth = 1.35f,
        Limb = 1.4f,
        Shoulders = 1.12f,
        Waist = 1.1f,
        Hips = 1.1f,
        Muscle = 0.9f,
        HandSize = 1.28f,
        FootSize = 1.18f,
        Neck = 1.1f,
        HeadSize = 1.15f,
        Jaw = 1.0f,
        Brow = 1.7f,
        Cheeks = 1.3f,
        Chin = 1.1f,
        Nose = 1.45f,
        NoseWidth = 1.4f,
        Lips = 1.0f,
        EarLength = 0.055f,
        SkinTones = new[] { (0.90f, 0.70f, 0.58f), (0.78f, 0.56f, 0.43f), (0.62f, 0.44f, 0.33f), (0.45f, 0.31f, 0.23f) },
    };

    /// <summary>The five races in catalogue order.</summary>
    public static RaceShape[] All => new[] { Human, HumanFemale, Orc, Elf, Dwarf };
}
