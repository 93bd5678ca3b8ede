using System.Numerics;
using Engine.Animation;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

/// <summary>
/// Click-to-move: a primary click on something solid sends the character there through its
/// navigation agent, and the walk animation follows the agent's speed along the facing.
/// </summary>
public class PlayerMoveController : Behaviour
{
    // How far a click's ray reaches into the scene.
    private const float ClickReach = 256f;
    private const int MoveButton = 0;
    // Near the destination the agent brakes harder, so it does not overshoot the click.
    private const float NearDistance = 4f;
    private const float NearAcceleration = 60f;
    private const float FarAcceleration = 20f;

    /// <summary>The animation component of this object, found at wake-up.</summary>
    public Animator? animator;

    /// <summary>The navigation agent of this object, found at wake-up.</summary>
    public NavMeshAgent? navMeshAgent;

    /// <inheritdoc />
    protected override void OnWake()
    {
        animator = GetComponent<Animator>();
        navMeshAgent = GetComponent<NavMeshAgent>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (navMeshAgent == null) return;
        if (Input.MouseWentUp(MoveButton) && MainCamera.Find() is { } camera)
        {
            var ray = camera.ScreenPointToRay(Input.MousePosition);
            if (Physics.Raycast(ray, out var hit, ClickReach)) navMeshAgent.SetDestination(hit.Point);
        }
        UpdateAnimation();
    }

    /// <summary>Sets the agent's acceleration and shows its forward speed as "speed".</summary>
    public void UpdateAnimation()
    {
        if (navMeshAgent == null) return;
        navMeshAgent.Acceleration = navMeshAgent.RemainingDistance < NearDistance ? NearAcceleration : FarAcceleration;
        var forward = Transform.Forward;
        var d = Vector3.Dot(forward, forward);
        // Only a zero forward has no projection; a backward motion still shows a positive speed.
        var projection = d < float.Epsilon
            ? Vector3.Zero
            : forward * (Vector3.Dot(navMeshAgent.DesiredVelocity, forward) / d);
        animator?.SetFloat("speed", projection.Length());
    }
}
