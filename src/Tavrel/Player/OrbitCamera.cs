using System.Numerics;
using Engine.Animation;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// Lets the user look around the character while it stands: a drag with the primary button on
/// the stage (past a few pixels, so that a plain click still walks the character there) or with
/// the middle button circles the camera round it, the wheel zooms towards the point under the
/// pointer, a double-click on the stage or Home frames the whole character again and F frames
/// its face, both smoothly. It shares the camera with <see cref="FollowCamera"/>: as soon as the
/// character walks or jumps, the follow camera takes over at the offset the camera has then, and once
/// the character has stood still for a moment this camera takes over again from wherever the
/// camera is, so that neither hand-over moves the picture. Put it on the camera after the
/// follow camera.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    private const int PrimaryButton = 0;
    private const int MiddleButton = 2;

    /// <summary>Closest the camera comes to the point it circles, in metres.</summary>
    public float minDistance = 0.3f;

    /// <summary>Farthest the camera goes from the point it circles, in metres.</summary>
    public float maxDistance = 9f;

    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float turnSpeed = 0.3f;

    /// <summary>Distance kept by one wheel step towards the pointer (below 1).</summary>
    public float zoomStep = 0.87f;

    /// <summary>How long a framing move takes, in seconds.</summary>
    public float moveSeconds = 0.45f;

    /// <summary>Longest time between a click and the next press for the two to be a double-click.</summary>
    public float doubleClickSeconds = 0.4f;

    /// <summary>Pixels a press may travel before it counts as a drag instead of a click.</summary>
    public float dragThreshold = 5f;

    /// <summary>How long the character must stand still before the camera is this one's again.</summary>
    public float stillSeconds = 0.25f;

    /// <summary>The direction the whole-character framing looks in; the camera's own at wake-up unless set.</summary>
    public Vector3? front;

    // How far the pivot may wander from the character's box while zooming towards the pointer.
    private const float PivotRoom = 0.5f;
    // Lowest the camera goes above the ground, and its steepest looks up and down (radians).
    private const float GroundClearance = 0.08f;
    private const float LowestPitch = -1.2f;
    private const float HighestPitch = 1.45f;
    // Horizontal movement per frame below which the character counts as standing.
    private const float StillMovement = 0.0005f;

    private FollowCamera? _follow;
    private Camera? _camera;
    private OrbitPose _pose;
    private bool _hasPose;
    private (OrbitPose From, OrbitPose To, float Elapsed)? _move;
    private Press? _press;
    private (double Time, Vector2 At)? _lastClick;
    private CameraFramingKind _framing = CameraFramingKind.Whole;
    private bool _reframe;
    private Transform? _viewHead;
    private SceneObject? _viewCharacter;
    private readonly Dictionary<Transform, Vector3> _headRest = new();
    private SceneObject? _tracked;
    private Vector3 _trackedAt;
    private float _stillFor;

    private sealed class Press(int button, Vector2 at)
    {
        public readonly int Button = button;
        public readonly Vector2 Start = at;
        public Vector2 Last = at;
        public bool Dragging;
    }

    /// <summary>True while the follow camera has the camera (the character walks).</summary>
    public bool Following { get; private set; }

    /// <summary>True while a framing move is under way.</summary>
    public bool Moving => _move != null;

    /// <summary>Where the camera stands now as this camera sees it.</summary>
    public OrbitPose Pose => _hasPose ? _pose : CurrentView();

    /// <summary>What the camera shows now: what it last framed, or a view the user turned or zoomed to.</summary>
    public CameraFramingKind LastFraming => _framing;

    /// <inheritdoc />
    protected override void OnWake()
    {
        _follow = GetComponent<FollowCamera>();
        _camera = GetComponent<Camera>();
        front ??= Transform.Forward;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        // The follow camera waits for the first walk; until then this one places the camera.
        if (_follow != null) _follow.Enabled = false;
        if (ConfigManager.Instance is { } manager) manager.OnChangeCharacter += (_, _) => CharacterChanged(manager);
    }

    // While the editor starts up the first character is framed whole. Afterwards the camera
    // moves with the head from one character to the next, as the follow camera always did: the
    // view stays the same around the new head (a face close-up stays on the face) and the
    // characters' heights show.
    private void CharacterChanged(ConfigManager manager)
    {
        if (!manager.IsReady || !_hasPose) _framing = CameraFramingKind.Whole;
        _reframe = true;
    }

    /// <summary>Frames the whole character from the front of the stage, smoothly when <paramref name="animate"/>.</summary>
    public void FrameWhole(bool animate = true) => Frame(CameraFramingKind.Whole, animate);

    /// <summary>Frames the character's face from in front of it, smoothly when <paramref name="animate"/>.</summary>
    public void FrameFace(bool animate = true) => Frame(CameraFramingKind.Face, animate);

    // Runs before the characters' controllers (the camera was made first): on a loaded machine a
    // drag's moves and its release can arrive in one frame, and such a release must not walk
    // the character either.
    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_press is not { Dragging: false } press || SceneObject.World?.GetSystem<InputSystem>() is not { } input) return;
        var frame = input.Frame;
        if (!frame.MouseUp[press.Button] || Vector2.Distance(frame.MousePosition, press.Start) < dragThreshold) return;
        press.Dragging = true;
        input.ClaimMouse(press.Button);
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        var character = ConfigManager.Instance?.Config?.GetCharacter();
        DoubleClick(character);
        if (HandOverToFollow(character)) return;
        if (_reframe && character is { ActiveInHierarchy: true } && ConfigManager.Instance?.Config?.GetHead() is { } head)
        {
            _reframe = false;
            if (_hasPose && _viewHead is { IsAlive: true } was && _viewCharacter is { IsDestroyed: false } wasCharacter && was != head
                && ConfigManager.Instance is { IsReady: true })
            {
                var pose = Settled();
                Apply(pose with { Pivot = pose.Pivot + (HeadPoint(character, head) - HeadPoint(wasCharacter, was)) });
            }
            else if (!_hasPose || ConfigManager.Instance is not { IsReady: true }) Frame(CameraFramingKind.Whole, animate: false);
            HeadPoint(character, head);
            _viewHead = head;
            _viewCharacter = character;
        }
        Pointer(character);
        Keys();
        Animate();
    }

    // Where a character's head is, from its feet: taken the first time the character is seen, so
    // that going round all the characters and back lands exactly where it began, whatever pose
    // each head swayed to meanwhile.
    private Vector3 HeadPoint(SceneObject character, Transform head)
    {
        if (!_headRest.TryGetValue(head, out var rest))
        {
            rest = head.Position - character.Transform.Position;
            _headRest[head] = rest;
        }
        return character.Transform.Position + rest;
    }

    // Decides who has the camera this frame; true while the follow camera does.
    private bool HandOverToFollow(SceneObject? character)
    {
        var walking = Walking(character);
        if (walking && !Following && _follow != null && ConfigManager.Instance?.Config?.GetHead() is { } head)
        {
            // From the camera's place now: the follow camera keeps this offset while it walks.
            _follow.target = head;
            _follow.offset = Transform.Position - head.Position;
            _follow.Enabled = true;
            Following = true;
            _move = null;
            _press = null;
        }
        if (!Following) return false;
        if (walking || _stillFor < stillSeconds) return true;
        Following = false;
        if (_follow != null) _follow.Enabled = false;
        _pose = CurrentView();
        _hasPose = true;
        return false;
    }

    private bool Walking(SceneObject? character)
    {
        if (character == null)
        {
            _tracked = null;
            return false;
        }
        var at = character.Transform.Position;
        var moved = character == _tracked && new Vector2(at.X - _trackedAt.X, at.Z - _trackedAt.Z).Length() > StillMovement;
        _tracked = character;
        _trackedAt = at;
        var animator = character.GetComponent<Animator>();
        var speed = animator != null && animator.GetFloat("speed") > 0.02f;
        // A jump lifts the head: the follow camera keeps it framed, as it does on a walk.
        var jumping = animator != null && animator.HasParameter("jumpComplete") && !animator.GetBool("jumpComplete");
        var clicked = character.GetComponent<PlayerControlHandOver>() is { WalkingToClick: true };
        var walking = moved || speed || clicked || jumping;
        _stillFor = walking ? 0 : _stillFor + (SceneObject.World?.DeltaTime ?? 0);
        return walking;
    }

    private void Pointer(SceneObject? character)
    {
        if (SceneObject.World?.GetSystem<InputSystem>() is not { } input) return;
        var frame = input.Frame;
        var now = SceneObject.World!.Time;
        var at = frame.MousePosition;
        foreach (var button in stackalloc[] { PrimaryButton, MiddleButton })
            if (input.MouseWentDown(button) && _press == null) _press = new Press(button, at);
        if (_press is { } press)
        {
            if (!frame.MouseHeld[press.Button])
            {
                if (press.Dragging && at != press.Last) Orbit(at - press.Last, character);
                else if (press.Button == PrimaryButton && !press.Dragging && frame.MouseUp[PrimaryButton]) _lastClick = (now, at);
                _press = null;
            }
            else
            {
                if (!press.Dragging && Vector2.Distance(at, press.Start) >= dragThreshold)
                {
                    // A drag, not a click: its release must not send the character anywhere.
                    press.Dragging = true;
                    input.ClaimMouse(press.Button);
                    _lastClick = null;
                }
                if (press.Dragging && at != press.Last) Orbit(at - press.Last, character);
                press.Last = at;
            }
        }
        if (input.Wheel != 0 && _camera != null) Zoom(input.Wheel, _camera.ScreenPointToRay(at).Direction, character);
    }

    // The second press of a double-click on the stage: neither click walks the character (the
    // first one's walk, already begun, is taken back) and the whole character is framed.
    private void DoubleClick(SceneObject? character)
    {
        if (_lastClick is not { } click || SceneObject.World?.GetSystem<InputSystem>() is not { } input) return;
        var now = SceneObject.World.Time;
        if (now - click.Time > doubleClickSeconds)
        {
            _lastClick = null;
            return;
        }
        var at = input.Frame.MousePosition;
        if (!input.MouseWentDown(PrimaryButton) || Vector2.Distance(at, click.At) > 2 * dragThreshold) return;
        input.ClaimMouse(PrimaryButton);
        _lastClick = null;
        character?.GetComponent<PlayerControlHandOver>()?.UndoClick(doubleClickSeconds + 0.2);
        if (Following)
        {
            Following = false;
            if (_follow != null) _follow.Enabled = false;
            _pose = CurrentView();
            _hasPose = true;
        }
        // Standing again where it stood: the walk test must not see the step back as a walk.
        _tracked = null;
        FrameWhole();
    }

    private void Keys()
    {
        if (Input.KeyHeld(Key.LeftControl) || Input.KeyHeld(Key.RightControl)) return;
        if (Input.KeyWentDown(Key.Home)) FrameWhole();
        else if (Input.KeyWentDown(Key.F)) FrameFace();
    }

    private void Orbit(Vector2 pixels, SceneObject? character)
    {
        var pose = Settled();
        var radians = turnSpeed * MathF.PI / 180f;
        // Dragging right brings the character's right side into view; dragging down looks from higher up.
        pose = pose with { Yaw = pose.Yaw - pixels.X * radians, Pitch = Math.Clamp(pose.Pitch + pixels.Y * radians, LowestPitch, HighestPitch) };
        _framing = CameraFramingKind.Free;
        Apply(AboveGround(pose));
    }

    private void Zoom(float wheel, Vector3 pointerDirection, SceneObject? character)
    {
        var pose = CameraFraming.ZoomTowards(Settled(), pointerDirection, MathF.Pow(zoomStep, wheel), minDistance, maxDistance);
        if (character != null && CharacterBounds.Whole(character) is { } box)
            pose = pose with { Pivot = Vector3.Clamp(pose.Pivot, box.Min - new Vector3(PivotRoom), box.Max + new Vector3(PivotRoom)) };
        _framing = CameraFramingKind.Free;
        Apply(AboveGround(pose));
    }

    // The camera never goes below the ground: a look from below is made shallower instead.
    private static OrbitPose AboveGround(OrbitPose pose)
    {
        var lowest = (GroundClearance - pose.Pivot.Y) / MathF.Max(pose.Distance, 1e-3f);
        if (MathF.Sin(pose.Pitch) >= lowest) return pose;
        return pose with { Pitch = MathF.Asin(Math.Clamp(lowest, -1f, 1f)) };
    }

    private void Frame(CameraFramingKind kind, bool animate)
    {
        if (kind == CameraFramingKind.Free) return;
        _framing = kind;
        var config = ConfigManager.Instance?.Config;
        if (config?.GetCharacter() is not { } character || Following) return;
        var fov = _camera?.FieldOfView ?? 40f;
        var aspect = Screen.Width / (float)Screen.Height;
        OrbitPose? target = null;
        if (kind == CameraFramingKind.Face && config.GetHead() is { } head && CharacterBounds.Head(character, head) is { } face)
            target = CameraFraming.Face(face.Min, face.Max, character.Transform.Forward, fov, aspect);
        else if (CharacterBounds.Whole(character) is { } body)
            target = CameraFraming.Frame(body.Min, body.Max, front ?? Vector3.UnitZ, fov, aspect, CameraFraming.BodyMargin);
        if (target is not { } to) return;
        to = AboveGround(to);
        if (animate && moveSeconds > 0) _move = (Settled(), to, 0f);
        else
        {
            _move = null;
            Apply(to);
        }
    }

    private void Animate()
    {
        if (_move is not { } move) return;
        var elapsed = move.Elapsed + (SceneObject.World?.DeltaTime ?? 0);
        var t = Math.Clamp(elapsed / moveSeconds, 0f, 1f);
        // Eased at both ends, so the move starts and lands softly.
        var eased = t * t * (3f - 2f * t);
        _move = t >= 1f ? null : (move.From, move.To, elapsed);
        Place(OrbitPose.Lerp(move.From, move.To, eased));
    }

    // The pose now; a user's own move stops a framing move where it is.
    private OrbitPose Settled()
    {
        _move = null;
        return Pose;
    }

    private void Apply(OrbitPose pose)
    {
        _move = null;
        Place(pose);
    }

    private void Place(OrbitPose pose)
    {
        _pose = pose;
        _hasPose = true;
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
    }

    // The camera's present place as a pose around the character (or a point ahead when there is none).
    private OrbitPose CurrentView()
    {
        var position = Transform.Position;
        var forward = Transform.Forward;
        var focus = position + forward * 3f;
        if (ConfigManager.Instance?.Config?.GetCharacter() is { } character && CharacterBounds.Whole(character) is { } box)
            focus = (box.Min + box.Max) * 0.5f;
        return OrbitPose.FromView(position, forward, focus, minDistance);
    }
}
