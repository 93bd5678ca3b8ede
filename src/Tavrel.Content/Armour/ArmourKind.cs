namespace Tavrel.Content.Armour;

/// <summary>What an armour mesh is made of, which picks its texture set.</summary>
public enum ArmourKind
{
    /// <summary>Metal plate with gilt trims.</summary>
    Plate,
    /// <summary>Leather.</summary>
    Leather,
    /// <summary>Hair (mesh hair and beards).</summary>
    Hair,
    /// <summary>Horn and bone.</summary>
    Horn,
    /// <summary>Padded, embroidered cloth.</summary>
    Cloth,
    /// <summary>Fur, with bone and wrapped leather on the trim chart.</summary>
    Fur,
}
