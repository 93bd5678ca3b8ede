using System.Numerics;
using Engine.Animation;
using Engine.Input;
using Engine.Scene;

/// <summary>
/// Turns the character to face the direction of the axis input and drives its walk and
/// jump animations; holding the secondary mouse button turns it freely instead. The
/// character's position is left to the animation's root motion.
/// </summary>
/// <remarks>
/// Turns here are measured clockwise seen from above, the way a player reads them: with the
/// camera looking at the character's face, "right" turns it to the screen's right. The
/// engine's yaw grows counter-clockwise, so each turn is applied with its sign flipped.
/// </remarks>
public class PlayerController : Behaviour
{
    // Below this an axis counts as untouched; above the threshold it turns the character.
    private const float AxisDeadZone = 0.001f;
    private const float TurnThreshold = 0.5f;
    private const int TurnButton = 1;

    /// <summary>Degrees of turn (clockwise seen from above) per pixel of horizontal mouse movement.</summary>
    public float mouseRotateSpeed = 0.001f;

    /// <summary>The animation component of this object, found at wake-up.</summary>
    public Animator? animator;

    /// <summary>The object's world rotation at wake-up; keyboard facings are relative to it.</summary>
    public Quaternion initRotation = Quaternion.Identity;

    /// <summary>True while the secondary mouse button is held.</summary>
    public bool startMouseRotate;

    /// <summary>The mouse position at the last press or turn step.</summary>
    public Vector3 prevMousePosition;

    /// <inheritdoc />
    protected override void OnWake()
    {
        animator = GetComponent<Animator>();
        initRotation = Transform.Rotation;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // Without an animator there is no jump state to wait for and nothing to drive.
        if (animator == null) return;
        // While a jump runs all input is ignored and "speed" keeps its last value.
        if (!animator.GetBool("jumpComplete")) return;

        MouseTurn();

        if (Input.ButtonWentDown("Jump"))
        {
            animator.SetTrigger("jump");
            animator.SetBool("jumpComplete", false);
        }

        var h = Input.Axis("Horizontal");
        var v = Input.Axis("Vertical");
        // Horizontal input wins: a diagonal never counts as vertical.
        if (MathF.Abs(h) > AxisDeadZone) v = 0f;

        if (!startMouseRotate) Face(h, v);

        // Also while turning with the mouse, so a turned character walks where it faces.
        animator.SetFloat("speed", MathF.Max(MathF.Abs(h), MathF.Abs(v)));
    }

    private void MouseTurn()
    {
        var mouse = new Vector3(Input.MousePosition, 0f);
        if (Input.MouseWentDown(TurnButton))
        {
            startMouseRotate = true;
            prevMousePosition = mouse;
        }
        if (Input.MouseWentUp(TurnButton)) startMouseRotate = false;
        if (!Input.MouseHeld(TurnButton)) return;
        var degrees = (mouse.X - prevMousePosition.X) * mouseRotateSpeed;
        Transform.Rotation *= EulerMath.FromEuler(new Vector3(0f, EngineYaw(degrees), 0f));
        prevMousePosition = mouse;
    }

    // Facings are absolute, relative to the rotation at wake-up: holding a key never accumulates.
    private void Face(float h, float v)
    {
        var e = EulerMath.ToEuler(initRotation);
        if (h > TurnThreshold) SetYawOffset(e, -90f);
        if (h < -TurnThreshold) SetYawOffset(e, 90f);
        if (v > TurnThreshold) SetYawOffset(e, -180f);
        if (v < -TurnThreshold) SetYawOffset(e, 0f);
    }

    private void SetYawOffset(Vector3 euler, float offset) =>
        Transform.Rotation = EulerMath.FromEuler(new Vector3(euler.X, euler.Y + EngineYaw(offset), euler.Z));

    // A clockwise turn in the engine's counter-clockwise yaw.
    private static float EngineYaw(float clockwiseDegrees) => -clockwiseDegrees;
}
