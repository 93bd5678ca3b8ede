using System.Numerics;

namespace Tavrel.App.Tests.Window;

/// <summary>
/// The portal scene from the room: the other world is a masked layer seen only through the
/// doorway's mask surface, in a real window.
/// </summary>
public abstract class MaskedLayerPixelTests(SceneShot shot)
{
    [SkippableFact]
    public void The_other_world_shows_inside_the_doorway()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        // The meadow a few metres beyond the sill, seen through the opening above the crate.
        var inside = shot.Shot().Mean(shot.ToScreen(new Vector3(0.2f, 0, 3f)), 2);
        Assert.True(PortalColours.IsMeadow(inside), $"no meadow inside the doorway: {inside}");
    }

    [SkippableFact]
    public void The_other_world_is_cut_at_the_doorway_and_the_room_shows_around_it()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        var image = shot.Shot();
        // The meadow and the sky reach all round; beside the frame only the room's front wall may show.
        foreach (var wall in new[] { new Vector3(1.6f, 0.5f, -0.16f), new Vector3(-1.6f, 1.8f, -0.16f), new Vector3(0, 2.7f, -0.16f) })
        {
            var c = image.Mean(shot.ToScreen(wall), 2);
            Assert.True(PortalColours.IsPlain(c), $"the other world shows beside the doorway at {wall}: {c}");
        }
    }

    [SkippableFact]
    public void Nearer_geometry_still_hides_the_masked_layer()
    {
        Skip.If(AppProcess.NoDisplayReason != null, AppProcess.NoDisplayReason);
        // A point on the crate's front face that the camera sees against the doorway's opening.
        var onCrate = new Vector3(-0.4f, 0.8f, -2.05f);
        var c = shot.Shot().Mean(shot.ToScreen(onCrate), 2);
        Assert.True(PortalColours.IsPlain(c), $"the other world shows through the crate: {c}");
    }
}

/// <summary>The masked layer with four samples per pixel.</summary>
public sealed class MaskedLayerWithMsaaTests(PortalShot shot) : MaskedLayerPixelTests(shot), IClassFixture<PortalShot>;

/// <summary>The masked layer with one sample per pixel.</summary>
public sealed class MaskedLayerWithoutMsaaTests(PortalShotWithoutMsaa shot) : MaskedLayerPixelTests(shot), IClassFixture<PortalShotWithoutMsaa>;
