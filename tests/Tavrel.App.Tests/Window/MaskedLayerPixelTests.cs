using System.Numerics;
using Tavrel.App.Scenes;

namespace Tavrel.App.Tests.Window;

/// <summary>The doorway stage: a masked layer seen only through its mask surface, in a real window.</summary>
public abstract class MaskedLayerPixelTests(SceneShot shot)
{
    private const float HalfDoor = PortalPreviewScene.DoorWidth / 2;

    [SkippableFact]
    public void The_masked_layer_shows_inside_the_door()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var inside = shot.Shot().Mean(shot.ToScreen(new Vector3(HalfDoor * 0.5f, 1.6f, 0)), 2);
        Assert.True(IsBeacon(inside), $"no far-world sphere inside the door: {inside}");
    }

    [SkippableFact]
    public void The_masked_layer_is_cut_at_the_door_even_where_it_reaches_further()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var image = shot.Shot();
        // Beside the frame, still within the big sphere's outline as the camera sees it.
        var beside = shot.ToScreen(new Vector3(-(HalfDoor + 0.5f), 1.5f, 0));
        var beaconEdge = shot.ToScreen(PortalPreviewScene.BeaconCentre + new Vector3(-PortalPreviewScene.BeaconRadius * 0.95f, 0, 0));
        Assert.True(beaconEdge.X > beside.X, "the fixture's sphere must reach past the frame on screen");
        var c = image.Mean(beside, 2);
        Assert.False(IsBeacon(c), $"the far world shows outside the door: {c}");
    }

    [SkippableFact]
    public void Nearer_geometry_still_hides_the_masked_layer()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var c = shot.Shot().Mean(shot.ToScreen(PortalPreviewScene.PillarCentre + new Vector3(0, 0.4f, -0.15f)), 2);
        Assert.False(IsBeacon(c), $"the far world shows through the pillar: {c}");
        Assert.True(c.Y < 110, $"the pillar is not where it should be: {c}");
    }

    private static bool IsBeacon(Vector3 c) => c.Y > c.X + 60 && c.Y > c.Z + 10;
}

/// <summary>The masked layer with four samples per pixel.</summary>
public sealed class MaskedLayerWithMsaaTests(PortalShot shot) : MaskedLayerPixelTests(shot), IClassFixture<PortalShot>;

/// <summary>The masked layer with one sample per pixel.</summary>
public sealed class MaskedLayerWithoutMsaaTests(PortalShotWithoutMsaa shot) : MaskedLayerPixelTests(shot), IClassFixture<PortalShotWithoutMsaa>;
