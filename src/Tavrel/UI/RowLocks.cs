using Engine.Scene;

namespace Tavrel;

/// <summary>
/// The rows of the appearance panel that are locked: their slots keep their choice through
/// Randomise and Clear all (the step buttons still change them). The randomise and clear-all
/// buttons ask it which of their slots they may touch.
/// </summary>
public sealed class RowLocks : Behaviour
{
    /// <summary>The locked slots.</summary>
    public RandomScope Locked { get; private set; }

    /// <summary>Raised after a lock changed.</summary>
    public event Action? Changed;

    /// <summary>Whether every slot of a row is locked.</summary>
    public bool IsLocked(RandomScope row) => !row.IsEmpty && Locked.Covers(row);

    /// <summary>Locks or unlocks the slots of a row.</summary>
    public void Set(RandomScope row, bool locked)
    {
        var next = locked ? Locked.With(row) : Locked.Without(row);
        if (next == Locked) return;
        Locked = next;
        Changed?.Invoke();
    }

    /// <summary>The texture slots of a list that are not locked, in their order.</summary>
    public TextureType[] Free(TextureType[] types) => Array.FindAll(types, t => !Locked.Has(t));

    /// <summary>The armour slots of a list that are not locked, in their order.</summary>
    public MeshType[] Free(MeshType[] types) => Array.FindAll(types, t => !Locked.Has(t));

    /// <summary>The effect slots of a list that are not locked, in their order.</summary>
    public FXType[] Free(FXType[] types) => Array.FindAll(types, t => !Locked.Has(t));

    /// <summary>Whether the cloth kind's row (its texture slot of the same name) is locked.</summary>
    public bool IsLocked(SkinMeshType kind) => kind switch
    {
        SkinMeshType.RobeShort => Locked.Has(TextureType.RobeShort),
        SkinMeshType.RobeLong => Locked.Has(TextureType.RobeLong),
        SkinMeshType.Cloak => Locked.Has(TextureType.Cloak),
        _ => false,
    };
}
