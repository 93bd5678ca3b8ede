using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Backend;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Tavrel.Content.Animation;

namespace Tavrel.App.Commands;

/// <summary>
/// A smoke run's walk on the stage with the input a person would give: hold D to turn the
/// character and walk it sideways, tap Space for a jump, click on a panel (which must not
/// move it), then click on the ground beside it and let it walk there. Prints "player: …" lines with where it got to, keeps a picture of
/// each step (the jump's in the air), and fails when a step does not finish or the clicked
/// walk ends away from the click.
/// </summary>
public sealed class PlayerSmokeJourney(WindowHost host, World world, string? shotsFolder)
{
    private const int FramesPerStepLimit = 1200;
    private const int WalkFrames = 80;
    // A clicked walk ends within this of the click (nav cells are 0.2 m).
    private const float ClickTolerance = 0.3f;
    private static readonly Vector3 ClickOffset = new(1.6f, 0f, 1.2f);
    // On the editor's appearance panel, below its list of rows, where an uncovered click
    // would land on the ground in front of the character.
    private static readonly Vector2 PanelPoint = new(250, 424);
    private readonly ScriptedInputSource _script = new();

    /// <summary>Runs the journey; false (with a line on stderr) when it did not come round.</summary>
    public bool Run()
    {
        var character = world.FindAll<ConfigManager>().FirstOrDefault()?.Config?.GetCharacter();
        var camera = world.Find("Main Camera")?.GetComponent<Camera>();
        if (character?.GetComponent<PlayerControlHandOver>() is not { } handOver || character.GetComponent<Animator>() is not { } animator || camera == null)
            return Fail("--walk needs the editor scene with a movable character");
        var input = world.GetOrAddSystem<InputSystem>();
        var live = input.Source;
        input.Source = _script;
        try
        {
            return Journey(character.Transform, animator, handOver, camera);
        }
        finally
        {
            input.Source = live;
        }
    }

    private bool Journey(Transform character, Animator animator, PlayerControlHandOver handOver, Camera camera)
    {
        if (!Frames(10) || !Shot("walk-0-start")) return false;

        _script.Hold(Key.D);
        if (!Frames(WalkFrames) || !Shot("walk-1-keys")) return false;
        _script.Release(Key.D);
        Print("keys", character.Position);

        if (!Frames(20)) return false;
        _script.Tap(Key.Space);
        if (!RunUntil(() => animator.IsInState(HumanoidController.JumpAirState), "the jump's take-off") || !Frames(6)) return false;
        if (!Shot("walk-2-jump")) return false;
        if (!RunUntil(() => animator.GetBool(HumanoidController.JumpComplete), "the jump")) return false;
        Print("jump", character.Position);

        // A click on the appearance panel's backdrop belongs to the panel, not to the ground.
        if (world.GetSystem<UiSystem>()?.HitTest(PanelPoint) == null) return Fail("no panel under the panel click's point");
        if (!Physics.Raycast(camera.ScreenPointToRay(PanelPoint), out _, 256f)) return Fail("the panel click's point does not look at the ground");
        var before = character.Position;
        _script.ThenClick(PanelPoint);
        if (!Frames(20)) return false;
        var moved = Vector3.Distance(before, character.Position);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "player: panel click moved {0:0.00}", moved));
        if (handOver.WalkingToClick || moved > 0.01f) return Fail("a click on a panel walked the character");

        var goal = character.Position + ClickOffset;
        goal.Y = 0f;
        var screen = camera.WorldToScreenPoint(goal);
        _script.ThenClick(new Vector2(screen.X, screen.Y));
        if (!RunUntil(() => handOver.WalkingToClick, "the click's walk start")) return false;
        if (!RunUntil(() => !handOver.WalkingToClick, "the clicked walk") || !Frames(10)) return false;
        if (!Shot("walk-3-click")) return false;
        var missed = new Vector2(character.Position.X - goal.X, character.Position.Z - goal.Z).Length();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "player: click {0:0.00} {1:0.00} reached {2:0.00} {3:0.00}",
            goal.X, goal.Z, character.Position.X, character.Position.Z));
        return missed <= ClickTolerance || Fail($"the clicked walk ended {missed:0.00} m from the click");
    }

    private bool Shot(string name)
    {
        if (shotsFolder == null) return Frames(1);
        Directory.CreateDirectory(shotsFolder);
        return host.RunFrame(world, Path.Combine(shotsFolder, name + ".png"));
    }

    private bool Frames(int count)
    {
        for (var i = 0; i < count; i++)
            if (!host.RunFrame(world)) return false;
        return true;
    }

    private bool RunUntil(Func<bool> done, string what)
    {
        for (var frames = 0; !done(); frames++)
        {
            if (frames >= FramesPerStepLimit || host.CloseRequested) return Fail($"{what} did not finish within {FramesPerStepLimit} frames");
            host.RunFrame(world);
        }
        return true;
    }

    private static void Print(string step, Vector3 position) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "player: {0} {1:0.00} {2:0.00}", step, position.X, position.Z));

    private static bool Fail(string message)
    {
        Console.Error.WriteLine($"smoke: {message}");
        return false;
    }
}
