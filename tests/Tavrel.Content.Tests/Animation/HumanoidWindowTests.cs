/*
 * Plays the controller on a box figure in one continuous run and judges the poses from the saved
 * pictures. Shoot advances the shared world by a number of frames, saves the last one and measures
 * the figure by looking for pixels unlike the backdrop; the test then compares those extents with
 * the idle picture. Each shot carries on from the one before, so changing one frame count shifts
 * the moment of the later ones. The test is skipped where there is no display or no window can be
 * opened.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Backend;
using Engine.Rendering;
using Engine.Scene;
using Tavrel.Content.Animation;
using Tavrel.Fixtures;
using B = Tavrel.Content.Animation.HumanoidBones;

namespace Tavrel.Content.Tests.Animation;

/// <summary>
/// The humanoid controller driving a skeleton of boxes in a real window, seen from the
/// side: the screenshots (left in the temp folder) show idling, a stride and a jump.
/// </summary>
[Collection(AnimationWindowCollection.Name)]
public sealed class HumanoidWindowTests
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "tavrel-animation-shots");
    private static readonly Color Backdrop = new(0.85f, 0.87f, 0.9f);

    [SkippableFact]
    public void The_figure_idles_strides_and_jumps_on_screen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
        Directory.CreateDirectory(ShotFolder);
        using var host = WindowHost.Open(new WindowOptions { Title = "Tavrel animation test", Resizable = false, VSync = false, TargetFps = 0 });
        Skip.If(host == null, "No OpenGL window could be opened here.");
        // Every frame counts as 1/60 s however long it takes to draw, so the frame counts below
        // are times: 90 frames are 1.5 s.
        host.FixedDeltaSeconds = 1f / 60f;
        StateBehaviourRegistry.Register(HumanoidController.JumpEndBehaviour, () => new EndsJump());
        HumanoidController.Register();

        var world = new World();
        var animator = Figure();
        var eye = new SceneObject("Camera");
        // The camera looks along the X axis while the figure faces along Z, so a stride widens it
        // in the picture.
        eye.Transform.Position = new Vector3(4.2f, 1.0f, 0f);
        eye.Transform.LookAt(new Vector3(0f, 0.95f, 0f));
        eye.AddComponent<Camera>(c => { c.ClearMode = CameraClearMode.SolidColor; c.ClearColor = Backdrop; });
        new SceneObject("Sun").AddComponent<Light>();
        new SceneObject("Sun").Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, -0.9f, 0f);

        var idle = Shoot(host, world, 90, "idle");
        animator.SetFloat(HumanoidController.Speed, HumanoidController.WalkThreshold);
        // A quarter into a walk cycle the left heel strikes: the legs are at their widest.
        var stride = Shoot(host, world, 60 + 15, "walk-stride");
        animator.SetFloat(HumanoidController.Speed, HumanoidController.RunThreshold);
        Shoot(host, world, 60 + 10, "run-stride");
        animator.SetFloat(HumanoidController.Speed, 0f);
        Shoot(host, world, 60, "idle-again");
        animator.SetTrigger(HumanoidController.Jump);
        animator.SetBool(HumanoidController.JumpComplete, false);
        // Counted from the trigger, the three jump pictures fall at frames 9, 33 and 57 (0.15,
        // 0.55 and 0.95 s). The 30 unsaved frames after them give the landing time to be left,
        // which sets JumpComplete again.
        var crouch = Shoot(host, world, 9, "jump-crouch");
        var apex = Shoot(host, world, 24, "jump-apex");
        Shoot(host, world, 24, "jump-land");
        for (var i = 0; i < 30; i++) host.RunFrame(world);

        // Rows count upwards, so a crouch lowers Top and a jump raises Bottom. With a standing Top
        // of 500, the crouch must stay below 485.
        Assert.True(stride.Width > idle.Width * 1.6f, $"stride {stride.Width}px wide, standing {idle.Width}px");
        Assert.True(crouch.Top < idle.Top - 15, $"crouch top {crouch.Top}, standing {idle.Top}");
        Assert.True(apex.Bottom > idle.Bottom + 40, $"feet at {apex.Bottom} in the air, {idle.Bottom} standing");
        Assert.True(animator.GetBool(HumanoidController.JumpComplete));
    }

    private sealed class EndsJump : StateBehaviour
    {
        public override void OnStateExited(Animator animator) => animator.SetBool(HumanoidController.JumpComplete, true);
    }

    // The skeleton with a box along every bone: left side red, right side blue, the body grey.
    private static Animator Figure()
    {
        var root = new SceneObject("Figure");
        var bones = TestSkeleton.Build(root.Transform);
        var grey = new Material(ShaderFamily.Diffuse) { Color = new Color(0.45f, 0.45f, 0.5f) };
        var red = new Material(ShaderFamily.Diffuse) { Color = new Color(0.8f, 0.2f, 0.2f) };
        var blue = new Material(ShaderFamily.Diffuse) { Color = new Color(0.2f, 0.3f, 0.85f) };
        foreach (var (name, bone) in bones)
        {
            var material = name.EndsWith(B.Left) ? red : name.EndsWith(B.Right) ? blue : grey;
            // Limb adds a child to this same bone, so the children are copied to an array before
            // the loop changes them. The name filter keeps to skeleton bones.
            foreach (var child in bone.Children.Where(c => bones.ContainsKey(c.SceneObject.Name)).ToArray())
                Limb(bone, child.LocalPosition, name == B.Chest ? 0.2f : 0.08f, material);
            // Feet, hands and head get a box whose end is given here instead of being taken from a
            // child bone.
            if (name.StartsWith("Foot")) Limb(bone, new Vector3(0, -0.04f, 0.16f), 0.08f, material);
            if (name.StartsWith("Hand")) Limb(bone, new Vector3(0, -0.1f, 0), 0.06f, material);
            if (name == B.Head) Limb(bone, new Vector3(0, 0.24f, 0.02f), 0.2f, material);
        }
        // Without root motion the figure walks on the spot and stays in front of the fixed camera.
        return root.AddComponent<Animator>(a => { a.ControllerName = HumanoidController.RegistryName; a.ApplyRootMotion = false; });
    }

    /// <summary>
    /// Lays a box from the bone's origin to toEnd, given in the bone's own space: its Y side takes
    /// the length, its centre sits halfway and its Y axis is turned along toEnd. For (0, -0.1, 0)
    /// the box is 0.1 long and centred at (0, -0.05, 0). toEnd must not be zero, as it is
    /// normalised.
    /// </summary>
    private static void Limb(Transform bone, Vector3 toEnd, float thickness, Material material)
    {
        var limb = new SceneObject("Limb " + bone.SceneObject.Name);
        limb.Transform.SetParent(bone);
        limb.Transform.LocalPosition = toEnd * 0.5f;
        limb.Transform.LocalRotation = FromUpTo(Vector3.Normalize(toEnd));
        limb.AddComponent<MeshRenderer>(r => { r.Mesh = MeshShapes.Box(new Vector3(thickness, toEnd.Length(), thickness)); r.SharedMaterial = material; });
    }

    /// <summary>
    /// Gives the rotation that turns the Y axis onto a direction of unit length.
    /// </summary>
    private static Quaternion FromUpTo(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        // Rounding can push the dot product just past 1, where Acos would return NaN.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, direction), -1f, 1f));
        // Straight up or down, the cross product vanishes and cannot be normalised as an axis: up
        // needs no turn, down takes a half turn about X.
        if (axis.LengthSquared() < 1e-8f) return angle < 1f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }

    // Runs frames and saves the last; returns where the figure is on it (rows counted upwards).
    private static (int Width, int Top, int Bottom) Shoot(WindowHost host, World world, int frames, string name)
    {
        for (var i = 1; i < frames; i++) host.RunFrame(world);
        var path = Path.Combine(ShotFolder, name + ".png");
        Assert.True(host.RunFrame(world, path));
        var image = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.NotNull(image);
        var (w, h, pixels) = image.Value;
        // The limits start inside out, so the first figure pixel sets them all, and a picture
        // without one leaves right below left for the assertion after the loops.
        int left = w, right = -1, top = -1, bottom = h;
        var backdrop = new Vector3(Backdrop.r, Backdrop.g, Backdrop.b) * 255f;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = pixels[y * w + x];
                // Distances are in 0 to 255 colour steps. A pixel of (200, 205, 215) lies about 28
                // from the backdrop and is passed over as background.
                if (Vector3.Distance(new Vector3(p.r, p.g, p.b), backdrop) < 40f) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Max(top, y);
                bottom = Math.Min(bottom, y);
            }
        Assert.True(right >= left, $"{name}: nothing drawn");
        return (right - left + 1, top, bottom);
    }
}
