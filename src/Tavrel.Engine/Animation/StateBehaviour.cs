namespace Engine.Animation;

/// <summary>
/// Code attached to a controller state. Each animator gets its own instance per state
/// (made through <see cref="StateBehaviourRegistry"/>), called when the state machine
/// enters the state and when it leaves it (once a cross-fade away from it has finished).
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>Called when the state starts playing.</summary>
    public virtual void OnStateEntered(Animator animator) { }

    /// <summary>Called when the state stops playing.</summary>
    public virtual void OnStateExited(Animator animator) { }
}
