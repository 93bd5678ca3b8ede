namespace Tavrel.Content.Geometry;

/// <summary>What part of a figure a surface patch is, so painters know where they paint.</summary>
public enum BodyRegionKind
{
    /// <summary>No particular region (armour, cloth).</summary>
    None,
    /// <summary>The skull and face.</summary>
    Head,
    /// <summary>The neck.</summary>
    Neck,
    /// <summary>An ear.</summary>
    Ear,
    /// <summary>An eyeball.</summary>
    Eye,
    /// <summary>Chest, back and shoulders.</summary>
    Chest,
    /// <summary>The belly and lower back.</summary>
    Waist,
    /// <summary>Hips and seat.</summary>
    Pelvis,
    /// <summary>Thigh and shin.</summary>
    Leg,
    /// <summary>The foot.</summary>
    Foot,
    /// <summary>The upper arm.</summary>
    UpperArm,
    /// <summary>The forearm.</summary>
    Forearm,
    /// <summary>The palm and back of the hand.</summary>
    Palm,
    /// <summary>A finger or the thumb.</summary>
    Finger,
    /// <summary>Tusks and teeth.</summary>
    Tusk,
    /// <summary>A robe.</summary>
    Robe,
    /// <summary>The cloak.</summary>
    Cloak,
}
