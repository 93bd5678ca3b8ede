using Engine.Animation;

/// <summary>
/// Sits on the landing state of a character's state machine: leaving that state ends the
/// jump, so the player controller takes input again.
/// </summary>
public class JumpFallBehaviour : StateBehaviour
{
    /// <inheritdoc />
    public override void OnStateExited(Animator animator) => animator.SetBool("jumpComplete", true);
}
