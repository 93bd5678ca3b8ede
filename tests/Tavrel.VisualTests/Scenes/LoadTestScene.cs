/*
 * Sets up a fixed, heavy workload for measuring frame times and checks that its size has not
 * drifted. BuildScene makes the stage, a three-bone skinned capsule and the control panel inside
 * one LoadScene callback. AddSteps looks these objects up by type and name, so they must exist by
 * then. The Sway on each bone keeps the pose changing, and the steps confirm the triangle count,
 * the movement and the panel's size.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Tavrel.App.Scenes;
using Tavrel.VisualTests.Steps;

namespace Tavrel.VisualTests.Scenes;

/// <summary>
/// The frame-time yardstick: one skinned figure of about 30,000 triangles whose bones sway
/// every frame, beside a panel of 60 controls, on the usual stage. <c>--smoke --scene load
/// --stats</c> prints its frame times.
/// </summary>
public sealed class LoadTestScene : VisualTestScene
{
    /// <summary>Rows of the control panel; each has a caption and two step buttons.</summary>
    public const int PanelRows = 20;

    /// <inheritdoc />
    public override string Name => "load";

    /// <inheritdoc />
    protected override void BuildScene(World world)
    {
        world.LoadScene(_ =>
        {
            Stage.AddCamera(new Vector3(0.6f, 1.45f, -4.2f), new Vector3(0.6f, 1.0f, 0), 38f);
            Stage.AddLight();
            Stage.AddGround(Vector3.Zero, 6f, Vector3.Zero);
            var body = new Material(ShaderFamily.Standard, "Dense body") { MainTexture = DemoTextures.Fabric(512), Color = new Color(0.4f, 0.55f, 0.8f) };
            var figure = new SceneObject("Dense figure");
            var bones = new Transform[3];
            var parent = figure.Transform;
            // Each bone hangs from the one before, 0.5 above it, so they stand at 0, 0.5 and 1.0
            // on a capsule 1.5 high, and the sway of a lower bone carries the ones above.
            for (var i = 0; i < bones.Length; i++)
            {
                var bone = new SceneObject($"Bone{i}");
                bone.Transform.SetParent(parent);
                bone.Transform.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0, 0.5f, 0);
                bone.AddComponent<Sway>(s => s.Phase = i);
                bones[i] = bone.Transform;
                parent = bone.Transform;
            }
            new SceneObject("Dense body").AddComponent<SkinnedMeshRenderer>(r =>
            {
                // Rings and segments set the load: 130 by 116 cells at two triangles each come to
                // 30,160, inside the range AddSteps accepts.
                r.Mesh = MeshShapes.SkinnedCapsule(0.34f, 1.5f, bones.Length, rings: 130, segments: 116);
                r.Bones = bones;
                r.SharedMaterial = body;
            });
            BuildPanel(world);
        });
    }

    /// <inheritdoc />
    protected override void AddSteps(World world)
    {
        // Single throws unless the world holds exactly one skinned renderer, so a second figure
        // would break the steps.
        var body = world.FindAll<SkinnedMeshRenderer>().Single();
        var top = world.Find("Bone2")!.Transform;
        var before = Quaternion.Identity;
        AddAssert("the dense body has about 30,000 triangles", () => body.Mesh!.TriangleCount is > 25_000 and < 35_000);
        AddStep("note the top bone's pose", () => before = top.Rotation);
        // For unit rotations the dot product is the cosine of half the angle between them, so
        // 0.9999 is passed after a turn of about 1.6 degrees.
        AddUntilStep("the bones sway from frame to frame", () => Quaternion.Dot(before, top.Rotation) < 0.9999f);
        AddAssert("the panel holds 20 rows, each with a caption and two step buttons", () =>
            world.FindAll<Label>().Count(l => l.Text.StartsWith("Slot ", StringComparison.Ordinal)) == PanelRows
            && world.FindAll<Button>().Count == 2 * PanelRows);
    }

    private static void BuildPanel(World world)
    {
        var canvas = StageCaptions.AddCanvas(world);
        var panel = UiNode.Create("Panel", canvas, r => r.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(320, 660)));
        panel.AddComponent<Image>(i => i.Shadow = true);
        for (var row = 0; row < PanelRows; row++)
        {
            // The last row starts at 14 + 19 * 32 = 622 and ends at 650, inside the panel's 660;
            // more rows need a taller panel.
            var y = 14 + row * 32f;
            UiNode.Create($"Row {row}", panel, r => r.Place(Vector2.Zero, Vector2.Zero, new Vector2(54, y), new Vector2(212, 28)))
                .AddComponent<Label>(l => { l.Text = $"Slot {row + 1}: variant {row % 7 + 1}"; l.Align = TextAlign.Center; });
            foreach (var (x, icon) in new[] { (16f, UiIcon.ChevronLeft), (270f, UiIcon.ChevronRight) })
                UiNode.Create($"{icon} {row}", panel, r => r.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(30, 28)))
                    .AddComponent<Button>(b => b.Icon = icon);
        }
    }

}
