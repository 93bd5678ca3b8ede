using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.AR.Portal;

namespace Tavrel.Tests.Portal;

/// <summary>
/// A doorway standing upright at the origin, its front (local +Y) facing world −Z, with a
/// trigger box 1 m deep around it, and a main camera with a small collider that the tests
/// move along the z axis at door height, one frame at a time. The far world is one object
/// with a child and a grandchild; the near side is z &lt; 0.
/// </summary>
internal sealed class PortalRig
{
    public const int OutsideLayer = 8;
    public const int InsideLayer = 11;
    public const int StartLayer = 3;
    public const float Frame = 1 / 60f;
    public const float DoorHeight = 1.25f;

    public readonly World world = new();
    public readonly PortalController portal;
    public readonly MeshRenderer surface;
    public readonly Camera camera;
    public readonly SceneObject farWorld;
    public readonly SceneObject farChild;
    public readonly SceneObject farGrandchild;

    public PortalRig(bool collectChildren = false, Action<PortalController>? settings = null)
    {
        PortalController? portal = null;
        MeshRenderer? surface = null;
        Camera? camera = null;
        SceneObject? far = null, child = null, grandchild = null;
        world.LoadScene(_ =>
        {
            far = new SceneObject("Far world") { Layer = StartLayer };
            child = new SceneObject("Far tree") { Layer = StartLayer };
            child.Transform.SetParent(far.Transform);
            grandchild = new SceneObject("Far leaf") { Layer = StartLayer };
            grandchild.Transform.SetParent(child.Transform);

            var door = new SceneObject("Doorway");
            door.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            surface = door.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(ShaderFamily.Unlit) { IsMask = true });
            door.AddComponent<BoxCollider>(b =>
            {
                b.IsTrigger = true;
                b.Size = new Vector3(2f, 1f, 2.5f);
                b.Center = new Vector3(0, 0, DoorHeight);
            });
            portal = door.AddComponent<PortalController>(p =>
            {
                p.layerWhenOutside = 1 << OutsideLayer;
                p.layerWhenInside = 1 << InsideLayer;
                p.getInsidePortalObjectsChilds = collectChildren;
                p.insidePortalObjects.Add(far);
                settings?.Invoke(p);
            });

            var eye = new SceneObject("Main Camera");
            eye.AddComponent<SphereCollider>(s => s.Radius = 0.1f);
            camera = eye.AddComponent<Camera>();
        });
        this.portal = portal!;
        this.surface = surface!;
        this.camera = camera!;
        farWorld = far!;
        farChild = child!;
        farGrandchild = grandchild!;
        PlaceCamera(-3f);
    }

    /// <summary>Puts the camera at a depth on the z axis, looking along +Z or −Z.</summary>
    public void PlaceCamera(float z, bool facingFarWorld = true, float x = 0f)
    {
        camera.Transform.Position = new Vector3(x, DoorHeight, z);
        camera.Transform.Rotation = facingFarWorld ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    public void Step() => world.Step(Frame);

    /// <summary>
    /// Moves the camera from one depth to another in small steps, one frame each, and records
    /// after every frame the camera depth, the far world's layer and the surface's state.
    /// </summary>
    public List<Sample> Walk(float fromZ, float toZ, bool facingFarWorld = true, float stepLength = 0.02f, float x = 0f)
    {
        var samples = new List<Sample>();
        var count = (int)MathF.Ceiling(MathF.Abs(toZ - fromZ) / stepLength);
        for (var i = 0; i <= count; i++)
        {
            var z = fromZ + (toZ - fromZ) * i / count;
            PlaceCamera(z, facingFarWorld, x);
            Step();
            samples.Add(new Sample(z, farWorld.Layer, surface.Enabled, portal.cameraBacking, portal.frontTraspassed, portal.inOtherWorld));
        }
        return samples;
    }

    /// <summary>Runs frames with the camera standing still.</summary>
    public List<Sample> Stand(int frames)
    {
        var samples = new List<Sample>();
        for (var i = 0; i < frames; i++)
        {
            Step();
            samples.Add(new Sample(camera.Transform.Position.Z, farWorld.Layer, surface.Enabled, portal.cameraBacking, portal.frontTraspassed, portal.inOtherWorld));
        }
        return samples;
    }

    /// <summary>What one frame left behind.</summary>
    public readonly record struct Sample(float Z, int FarLayer, bool SurfaceShown, bool Backing, bool Traspassed, bool InOtherWorld);
}
