using System.Numerics;
using Engine.Scene;
using Engine.Services;
using Tavrel.Content.Pack;

namespace Tavrel.App.Scenes;

/// <summary>
/// The editor: the lit stage the characters stand on, and the editor's managers and panels.
/// Characters face +Z, so the camera stands on that side of the stage, looking back at the
/// middle of a character, with the key light from above on the camera's left. On the first
/// start the default content pack is built first, behind the loading panel.
/// </summary>
public sealed class EditorStageScene : IAppScene
{
    /// <summary>Where the camera stands.</summary>
    public static readonly Vector3 CameraPosition = new(0, 1.25f, 3.7f);

    /// <summary>The point the camera looks at: a character's chest, more or less.</summary>
    public static readonly Vector3 CameraTarget = new(0, 0.92f, 0);

    /// <summary>The camera's vertical field of view, in degrees.</summary>
    public const float FieldOfView = 38f;

    /// <inheritdoc />
    public string Name => "editor";

    /// <inheritdoc />
    public void Build(World world)
    {
        var root = AppPaths.ContentRoot;
        var found = FirstStart.Inspect(root);
        var problem = found.Action == PackAction.LeaveAlone ? FirstStart.LeftAloneMessage(root, found) : null;
        if (found.Action != PackAction.Build) world.LoadScene(_ => BuildStage(problem));
        else world.LoadScene(_ => FirstStart.AddBuild(root, () => world.LoadScene(_ => BuildStage())));
    }

    /// <inheritdoc />
    public bool IsPreparing(World world) => world.FindAll<ContentPackBuild>().Count > 0;

    /// <inheritdoc />
    public bool IsReady(World world) => Manager(world) is { IsReady: true };

    /// <inheritdoc />
    public string? Failure(World world) => Manager(world) is { HasNoCharacters: true }
        ? "the content pack gave no character (see the log lines above)"
        : null;

    /// <summary>
    /// The stage and the editor, built into the scene being loaded; <paramref name="packProblem"/>
    /// is what the window says under "no character" when the content folder was left alone.
    /// A run that keeps settings starts it on the character and shader family of the last run.
    /// </summary>
    public static EditorScene.Parts BuildStage(string? packProblem = null)
    {
        Stage.AddCamera(CameraPosition, CameraTarget, FieldOfView);
        // Turned half round from the other stages' light, which shine on figures facing −Z.
        Stage.AddLight().Transform.Rotation = Quaternion.Normalize(Stage.EulerRotation(48f, 180f - 38f));
        // The ground and its contact shadow follow the character's feet.
        Stage.AddGround(Vector3.Zero, 6f, Vector3.Zero).SceneObject.AddComponent<StageFollower>();
        var parts = EditorScene.Build();
        if (World.Current is { } world && Settings.SettingsKeeper.Of(world) is { } settings) settings.ApplyTo(parts);
        if (parts.Config.SceneObject.GetComponent<NoCharacterNotice>() is { } notice) notice.packProblem = packProblem;
        return parts;
    }

    private static ConfigManager? Manager(World world) => world.FindAll<ConfigManager>().FirstOrDefault();
}
