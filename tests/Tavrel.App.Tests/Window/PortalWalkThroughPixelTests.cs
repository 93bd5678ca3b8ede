using System.Numerics;
using Tavrel.App.Scenes;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The portal scene after the camera has walked through the doorway and turned round: the
/// other world all around, the room only inside the doorway.
/// </summary>
public sealed class PortalWalkThroughPixelTests(PortalThroughShot shot) : IClassFixture<PortalThroughShot>
{
    [SkippableFact]
    public void The_other_world_surrounds_the_camera_where_the_room_would_stand()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var image = shot.Shot();
        // Points of the room's front wall, outside the frame: the meadow beyond them shows instead.
        foreach (var wall in new[] { new Vector3(2.2f, 0.5f, -0.2f), new Vector3(-2.2f, 0.5f, -0.2f) })
        {
            var c = image.Mean(shot.ToScreen(wall), 2);
            Assert.True(PortalColours.IsMeadow(c), $"no meadow where the room's wall would be, at {wall}: {c}");
        }
        var sky = image.Mean(new Vector2(640, 30), 2);
        Assert.False(PortalColours.IsPlain(sky), $"no sky overhead: {sky}");
    }

    [SkippableFact]
    public void The_room_shows_through_the_doorway()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        // The room's back wall, seen through the opening.
        var c = shot.Shot().Mean(shot.ToScreen(new Vector3(0.3f, 1.8f, -PortalRoomSetup.Depth)), 2);
        Assert.True(PortalColours.IsPlain(c), $"the room's back wall does not show through the doorway: {c}");
    }

    [SkippableFact]
    public void The_portal_window_writes_its_log_file_in_the_data_folder()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var log = Path.Combine(shot.DataFolder, "tavrel.log");
        Assert.True(File.Exists(log), $"no {log}");
        Assert.Contains($"info: Tavrel {Tavrel.App.Commands.AppVersion.Text} on", File.ReadAllText(log));
    }
}

/// <summary>
/// The walk-through run, with the headless copy of the scene walked the same way so that its
/// camera stands where the window's did.
/// </summary>
public sealed class PortalThroughShot : SceneShot
{
    public PortalThroughShot() : base("portal-through")
    {
        for (var i = 0; i < 2000 && !Scene.IsReady(World); i++) World.Step(1 / 60f);
        Assert.True(Scene.IsReady(World), "the headless walk did not get through the doorway");
        Assert.True(Vector3.Distance(DoorwayWalk.Destination, Camera.Transform.Position) < 0.01f, $"the headless camera stopped at {Camera.Transform.Position}");
    }
}
