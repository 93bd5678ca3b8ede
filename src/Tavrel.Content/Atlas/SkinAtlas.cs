using Tavrel.Content.Geometry;

namespace Tavrel.Content.Atlas;

/// <summary>
/// Where everything lives in the 1024 × 1024 skin atlas: the rectangle each texture slot
/// paints, and the chart of each body part. Charts sit inside the rectangle of the layer
/// meant to cover them and keep a gutter of at least 8 pixels to their neighbours.
/// </summary>
public static class SkinAtlas
{
    /// <summary>The atlas edge length in pixels.</summary>
    public const int Size = 1024;

    /// <summary>The cloak's own texture edge length.</summary>
    public const int CloakSize = 512;

    /// <summary>The rectangle of a texture slot (x, y from the left and bottom edges).</summary>
    public static PixelRect SlotRect(TextureType type) => type switch
    {
        TextureType.Skin => new(0, 0, 1024, 1024),
        TextureType.Eye => new(960, 0, 64, 64),
        TextureType.Eyebrow or TextureType.Scar or TextureType.Beard or TextureType.FaceFeature
            or TextureType.Hair or TextureType.Head => new(384, 0, 640, 384),
        TextureType.Pants or TextureType.RobeLong or TextureType.RobeShort => new(0, 0, 512, 576),
        TextureType.Torso => new(0, 512, 1024, 512),
        TextureType.Shoe => new(0, 0, 384, 448),
        TextureType.Glove => new(512, 384, 512, 448),
        TextureType.Cloak => new(0, 0, 512, 512),
        TextureType.Belt => new(0, 512, 512, 256),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a single texture slot"),
    };

    /// <summary>All sixteen slots in ascending value.</summary>
    public static readonly TextureType[] AllSlots = Enum.GetValues<TextureType>();

    /// <summary>Feet (shoe rectangle).</summary>
    public static readonly PixelRect FootL = new(8, 8, 176, 120), FootR = new(200, 8, 176, 120);
    /// <summary>Legs, ankle at the bottom (pants rectangle; the lower legs also in the shoe rectangle for boots).</summary>
    public static readonly PixelRect LegL = new(8, 140, 176, 330), LegR = new(200, 140, 176, 330);
    /// <summary>Hips and seat (pants rectangle).</summary>
    public static readonly PixelRect Pelvis = new(8, 482, 496, 84);
    /// <summary>The waist band (belt rectangle).</summary>
    public static readonly PixelRect Waist = new(8, 584, 496, 80);
    /// <summary>Chest and back up to the neck (torso rectangle).</summary>
    public static readonly PixelRect Chest = new(8, 676, 496, 160);
    /// <summary>Upper arms, elbow at the bottom (torso rectangle).</summary>
    public static readonly PixelRect UpperArmL = new(8, 848, 248, 168), UpperArmR = new(264, 848, 248, 168);
    /// <summary>The neck (torso rectangle).</summary>
    public static readonly PixelRect Neck = new(520, 848, 496, 100);
    /// <summary>Forearms, wrist at the bottom (glove rectangle, also under the torso rectangle for long sleeves).</summary>
    public static readonly PixelRect ForearmL = new(520, 600, 240, 224), ForearmR = new(768, 600, 240, 224);
    /// <summary>Hands, wrist at the bottom (glove rectangle).</summary>
    public static readonly PixelRect HandL = new(520, 392, 200, 200), HandR = new(768, 392, 200, 200);
    /// <summary>Thumbs (glove rectangle).</summary>
    public static readonly PixelRect ThumbL = new(728, 392, 32, 96), ThumbR = new(976, 392, 32, 96);
    /// <summary>Index fingers, knuckle at the bottom (glove rectangle, above the thumbs).</summary>
    public static readonly PixelRect IndexL = new(728, 496, 32, 96), IndexR = new(976, 496, 32, 96);
    /// <summary>The head, neck ring at the bottom and crown at the top (face rectangle).</summary>
    public static readonly PixelRect Head = new(520, 8, 432, 368);
    /// <summary>Ears (face rectangle).</summary>
    public static readonly PixelRect EarL = new(960, 72, 56, 148), EarR = new(960, 228, 56, 148);
    /// <summary>Both eyeballs share this chart (eye rectangle).</summary>
    public static readonly PixelRect Eye = new(964, 4, 56, 56);
    /// <summary>Tusks and teeth (face rectangle).</summary>
    public static readonly PixelRect Tusks = new(392, 8, 112, 60);
    /// <summary>The short robe: hips to mid-thigh (pants rectangle).</summary>
    public static readonly PixelRect RobeShort = new(8, 392, 496, 176);
    /// <summary>The long robe: hips to ankles (pants rectangle).</summary>
    public static readonly PixelRect RobeLong = new(8, 140, 496, 428);
    /// <summary>The cloak in its own 512 × 512 texture.</summary>
    public static readonly PixelRect Cloak = new(8, 8, 496, 496);

    /// <summary>Every body chart of the skin atlas (robes and cloak excepted).</summary>
    public static readonly ChartInfo[] BodyCharts =
    {
        new("Foot.L", BodyRegionKind.Foot, FootL, 1), new("Foot.R", BodyRegionKind.Foot, FootR, -1),
        new("Leg.L", BodyRegionKind.Leg, LegL, 1), new("Leg.R", BodyRegionKind.Leg, LegR, -1),
        new("Pelvis", BodyRegionKind.Pelvis, Pelvis, 0),
        new("Waist", BodyRegionKind.Waist, Waist, 0),
        new("Chest", BodyRegionKind.Chest, Chest, 0),
        new("UpperArm.L", BodyRegionKind.UpperArm, UpperArmL, 1), new("UpperArm.R", BodyRegionKind.UpperArm, UpperArmR, -1),
        new("Neck", BodyRegionKind.Neck, Neck, 0),
        new("Forearm.L", BodyRegionKind.Forearm, ForearmL, 1), new("Forearm.R", BodyRegionKind.Forearm, ForearmR, -1),
        new("Hand.L", BodyRegionKind.Palm, HandL, 1), new("Hand.R", BodyRegionKind.Palm, HandR, -1),
        new("Thumb.L", BodyRegionKind.Finger, ThumbL, 1), new("Thumb.R", BodyRegionKind.Finger, ThumbR, -1),
        new("Index.L", BodyRegionKind.Finger, IndexL, 1), new("Index.R", BodyRegionKind.Finger, IndexR, -1),
        new("Head", BodyRegionKind.Head, Head, 0),
        new("Ear.L", BodyRegionKind.Ear, EarL, 1), new("Ear.R", BodyRegionKind.Ear, EarR, -1),
        new("Eye", BodyRegionKind.Eye, Eye, 0),
        new("Tusks", BodyRegionKind.Tusk, Tusks, 0),
    };

    /// <summary>The chart of a named body part.</summary>
    public static ChartInfo ChartOf(string name) => BodyCharts.First(c => c.Name == name);

    /// <summary>The gutter that painters dilate into around each chart.</summary>
    public const int Dilation = 6;
}
