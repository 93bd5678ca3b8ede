using System.Collections;
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.Tasks;

namespace Ostrel.AR.Portal;

/// <summary>
/// A doorway into another world. While the camera is outside, the inside objects sit on
/// <see cref="layerWhenOutside"/>, which the camera draws only through the doorway's mask
/// surface; when a point just ahead of the camera passes through the doorway's plane they
/// move to <see cref="layerWhenInside"/>, drawn normally, and back again when it returns.
/// The surface is hidden for a moment around each crossing, while the near plane cuts it.
/// Sits on the doorway's object, beside the surface's mesh renderer and a trigger collider
/// around the doorway; the object's local +Y is the plane's normal and points to its front.
/// The main camera needs a collider of its own to set the trigger off.
/// </summary>
public sealed class PortalController : Behaviour, ITriggerHandler
{
    /// <summary>The layer whose renderers <see cref="Populate"/> gathers.</summary>
    public const int PopulateLayer = 29;

    /// <summary>How far beyond the camera's near plane, along its view, the tested point lies.</summary>
    public float cameraForwardActivationPointOffset = 0.01f;

    /// <summary>Seconds for which the surface stays hidden after a forward crossing.</summary>
    public float secondsToReactivePortal = 0.1f;

    /// <summary>If set, the direct children of the inside objects join them at start.</summary>
    public bool getInsidePortalObjectsChilds;

    /// <summary>The objects whose layer is switched.</summary>
    public List<SceneObject> insidePortalObjects = new();

    /// <summary>The direct children collected at start.</summary>
    public List<SceneObject> insidePortalObjectsChilds = new();

    /// <summary>One-layer mask: the inside objects' layer while the camera is in the other world.</summary>
    public int layerWhenInside;

    /// <summary>One-layer mask: the inside objects' layer while the camera is outside.</summary>
    public int layerWhenOutside;

    /// <summary>Where the inside world hangs in the scene; kept for the scene's own use.</summary>
    public Transform? insidePortalParent;

    /// <summary>The doorway's surface, taken from this object at start.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>The point of the last side test, in the doorway's local space.</summary>
    public Vector3 camPostionInPortalSpace;

    /// <summary>The side of the tested point at the previous test.</summary>
    public bool wasInFront;

    /// <summary>True while the camera is in the other world.</summary>
    public bool inOtherWorld;

    /// <summary>True while the main camera is inside the doorway's trigger.</summary>
    public bool hasCollided;

    /// <summary>Set by a crossing; cleared once the camera itself is on the tested point's side.</summary>
    public bool frontTraspassed;

    /// <summary>Set while the camera has passed the plane ahead of the tested point (walking backwards through).</summary>
    public bool cameraBacking;

    /// <summary>The side of the tested point at the latest test.</summary>
    public bool isInFront;

    private Camera? _mainCamera;

    /// <summary>The side of the tested point at the latest test: true in front.</summary>
    public bool IsInFront() => isInFront;

    /// <summary>
    /// The layer a one-layer mask names: the base-2 logarithm of the mask, truncated. The
    /// mask is read as 32 unsigned bits so that layer 31 works; an empty mask names no
    /// layer and gives −1.
    /// </summary>
    public static int LayermaskToLayer(int layerMask)
        => layerMask == 0 ? -1 : System.Numerics.BitOperations.Log2((uint)layerMask);

    /// <summary>
    /// Makes the inside objects the objects of every active mesh renderer on layer 29, then
    /// of every active skinned mesh renderer on it. A set-up aid: nothing calls it on its own.
    /// </summary>
    public void Populate()
    {
        var world = SceneObject.World ?? World.Current;
        insidePortalObjects = new List<SceneObject>();
        if (world == null) return;
        foreach (var r in world.FindAll<MeshRenderer>())
            if (r.SceneObject.Layer == PopulateLayer) insidePortalObjects.Add(r.SceneObject);
        foreach (var r in world.FindAll<SkinnedMeshRenderer>())
            if (r.SceneObject.Layer == PopulateLayer) insidePortalObjects.Add(r.SceneObject);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (getInsidePortalObjectsChilds)
        {
            foreach (var obj in insidePortalObjects)
                foreach (var child in obj.Transform.Children)
                    insidePortalObjectsChilds.Add(child.SceneObject);
            insidePortalObjects.AddRange(insidePortalObjectsChilds);
        }
        SetInsideLayer(layerWhenOutside);
        meshRenderer = GetComponent<MeshRenderer>();
    }

    /// <inheritdoc />
    protected override void OnFrame() => RunPortal();

    /// <inheritdoc />
    protected override void OnDestroyed() => SetInsideLayer(layerWhenInside);

    /// <inheritdoc />
    public void OnTriggerEntered(Collider other)
    {
        if (!IsMainCamera(other)) return;
        wasInFront = GetIsInFront();
        hasCollided = true;
    }

    /// <inheritdoc />
    public void OnTriggerExited(Collider other)
    {
        if (IsMainCamera(other)) hasCollided = false;
    }

    private void RunPortal()
    {
        if (!hasCollided) return;
        isInFront = GetIsInFront();
        if (isInFront != wasInFront)
        {
            inOtherWorld = !inOtherWorld;
            SetInsideLayer(inOtherWorld ? layerWhenInside : layerWhenOutside);
            StartTask(PortalCoroutine());
            frontTraspassed = true;
        }
        CheckTraspassed();
        wasInFront = isInFront;
    }

    // Walking forwards, the tested point crosses first and the crossing marks itself as
    // made, so the camera following it through is no reason to hide the surface. Walking
    // backwards, the camera crosses first: the surface is hidden until the point follows.
    private void CheckTraspassed()
    {
        var inMid = IsCameraInMid();
        if (!inMid) frontTraspassed = false;
        if (inMid && !frontTraspassed)
        {
            cameraBacking = true;
            SetSurfaceShown(false);
        }
    }

    private IEnumerator PortalCoroutine()
    {
        if (cameraBacking)
        {
            cameraBacking = false;
            SetSurfaceShown(true);
            yield return null;
            yield break;
        }
        SetSurfaceShown(false);
        yield return new WaitSeconds(secondsToReactivePortal);
        SetSurfaceShown(true);
    }

    private bool GetIsInFront()
    {
        var camera = MainCamera();
        if (camera == null) return isInFront;
        var eye = camera.Transform;
        var point = eye.Position + eye.Forward * (camera.NearClip + cameraForwardActivationPointOffset);
        camPostionInPortalSpace = Transform.InverseTransformPoint(point);
        return camPostionInPortalSpace.Y >= 0f;
    }

    private bool IsCameraInMid()
    {
        var camera = MainCamera();
        if (camera == null) return false;
        var local = Transform.InverseTransformPoint(camera.Transform.Position);
        return (local.Y >= 0f) != isInFront;
    }

    private bool IsMainCamera(Collider other)
    {
        var camera = MainCamera();
        return camera != null && other.Transform == camera.Transform;
    }

    // The main camera is the first-drawn live camera: the lowest depth, the oldest on a tie.
    private Camera? MainCamera()
    {
        if (_mainCamera is { IsActiveAndEnabled: true }) return _mainCamera;
        var world = SceneObject.World ?? World.Current;
        _mainCamera = world?.FindAll<Camera>()
            .Where(c => c.Enabled)
            .OrderBy(c => c.Depth)
            .FirstOrDefault();
        return _mainCamera;
    }

    private void SetSurfaceShown(bool shown)
    {
        if (meshRenderer != null && meshRenderer.IsAlive) meshRenderer.Enabled = shown;
    }

    // Only the listed objects change layer, not their descendants.
    private void SetInsideLayer(int layerMask)
    {
        var layer = LayermaskToLayer(layerMask);
        if (layer < 0)
        {
            Log.Error($"The portal \"{Name}\" has an empty layer mask; its inside objects keep their layers.");
            return;
        }
        foreach (var obj in insidePortalObjects)
            if (obj != null) obj.Layer = layer;
    }
}
