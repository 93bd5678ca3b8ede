using Engine.Scene;

namespace Tavrel.App.Scenes;

/// <summary>
/// The portal scene in the window: the plain room with the doorway into the other world,
/// walked with keys and mouse. The walk-through variant walks the camera through the
/// doorway by itself and turns it round to look back at the room, for pictures and tests
/// of the far side.
/// </summary>
public sealed class PortalPreviewScene(bool walkThrough = false) : IAppScene
{
    private PortalScene.Parts? _parts;
    private DoorwayWalk? _walk;

    /// <inheritdoc />
    public string Name => walkThrough ? "portal-through" : "portal";

    /// <summary>What the scene built, once built.</summary>
    public PortalScene.Parts? Parts => _parts;

    /// <inheritdoc />
    public void Build(World world)
    {
        world.LoadScene(_ =>
        {
            _parts = PortalScene.Build();
            if (walkThrough) _walk = DoorwayWalk.Add(_parts.Walker);
        });
    }

    /// <inheritdoc />
    public bool IsReady(World world)
        => _walk == null || (_walk.Done && _parts!.OtherWorldPortal.inOtherWorld && _parts.DoorwaySurface.Enabled);
}
