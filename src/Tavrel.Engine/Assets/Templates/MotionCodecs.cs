/*
 * Pairs a write function with a read function for the animator, the navigation agent and four
 * colliders, and hands the pairs to ComponentCodecs under the type names. TemplateCodec looks them
 * up there, so RegisterAll has to run before a template with these components is encoded or
 * decoded. Type names and keys are the stored format: both halves of a pair must use the same key,
 * and renaming one cuts off templates already written.
 */
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Assets;

/// <summary>
/// The codecs of the animator (its controller by registry name, root motion, speed), the
/// navigation agent (its steering settings) and the colliders (trigger flag, centre and
/// each shape's size).
/// </summary>
internal static class MotionCodecs
{
    public static void RegisterAll()
    {
        ComponentCodecs.Register<Animator>(nameof(Animator),
            (c, w) =>
            {
                w.String("controller", ControllerNameOf(c));
                w.Bool("applyRootMotion", c.ApplyRootMotion);
                w.Float("speed", c.Speed);
            },
            (c, r) =>
            {
                // The reader sets the name and leaves Controller alone; a null name becomes "",
                // the text the writer stores for an animator without a controller.
                c.ControllerName = r.String("controller") ?? "";
                c.ApplyRootMotion = r.Bool("applyRootMotion", true);
                c.Speed = r.Float("speed", 1f);
            });
        ComponentCodecs.Register<NavMeshAgent>(nameof(NavMeshAgent),
            (c, w) =>
            {
                w.Float("speed", c.Speed);
                w.Float("acceleration", c.Acceleration);
                w.Float("angularSpeed", c.AngularSpeed);
                w.Float("stoppingDistance", c.StoppingDistance);
                w.Bool("autoBraking", c.AutoBraking);
                w.Bool("updateRotation", c.UpdateRotation);
                w.Bool("updatePosition", c.UpdatePosition);
            },
            (c, r) =>
            {
                c.Speed = r.Float("speed", 3.5f);
                c.Acceleration = r.Float("acceleration", 8f);
                c.AngularSpeed = r.Float("angularSpeed", 120f);
                c.StoppingDistance = r.Float("stoppingDistance");
                c.AutoBraking = r.Bool("autoBraking", true);
                c.UpdateRotation = r.Bool("updateRotation", true);
                c.UpdatePosition = r.Bool("updatePosition", true);
            });
        ComponentCodecs.Register<BoxCollider>(nameof(BoxCollider),
            (c, w) => { WriteCollider(c, w); w.Vector3("size", c.Size); },
            (c, r) => { ReadCollider(c, r); c.Size = r.Vector3("size", System.Numerics.Vector3.One); });
        ComponentCodecs.Register<SphereCollider>(nameof(SphereCollider),
            (c, w) => { WriteCollider(c, w); w.Float("radius", c.Radius); },
            (c, r) => { ReadCollider(c, r); c.Radius = r.Float("radius", 0.5f); });
        ComponentCodecs.Register<CapsuleCollider>(nameof(CapsuleCollider),
            (c, w) =>
            {
                WriteCollider(c, w);
                w.Float("radius", c.Radius);
                w.Float("height", c.Height);
                w.Int("direction", c.Direction);
            },
            (c, r) =>
            {
                ReadCollider(c, r);
                c.Radius = r.Float("radius", 0.5f);
                c.Height = r.Float("height", 2f);
                var direction = r.Int("direction", 1);
                // A direction of 3 or -1 throws here; TemplateCodec.AddComponents catches it, logs
                // it and drops this one collider while the rest of the template loads.
                c.Direction = direction is >= 0 and <= 2 ? direction : throw new TemplateFormatException($"capsule direction {direction} is not 0, 1 or 2");
            });
        // The shared helpers serve directly as the codec, since no shape size is stored for this
        // type.
        ComponentCodecs.Register<GroundPlane>(nameof(GroundPlane), WriteCollider, ReadCollider);
    }

    // Only a registered name can be stored: the reader resolves controllers through the registry.
    private static string ControllerNameOf(Animator c)
    {
        // A name set on the animator wins and is stored without a registry lookup.
        if (c.ControllerName.Length > 0) return c.ControllerName;
        if (c.Controller is not { } controller) return "";
        // Having a name is not enough: if two controllers are called "Walk" and the registry
        // returns the first, an animator playing the second is refused, because reading the name
        // back would give it the wrong controller.
        if (controller.Name.Length > 0 && AnimatorControllerRegistry.Get(controller.Name) == controller) return controller.Name;
        throw new ArgumentException($"the animator on \"{c.Name}\" plays a controller that is not registered by name; a template can only name registered controllers");
    }

    /// <summary>
    /// Writes into the same key space as the shape's own values, so a shape must not reuse
    /// "isTrigger" or "center".
    /// </summary>
    private static void WriteCollider(Collider c, ComponentWriter w)
    {
        w.Bool("isTrigger", c.IsTrigger);
        w.Vector3("center", c.Center);
    }

    private static void ReadCollider(Collider c, ComponentReader r)
    {
        c.IsTrigger = r.Bool("isTrigger");
        c.Center = r.Vector3("center");
    }
}
