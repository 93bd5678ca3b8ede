using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Tavrel.App.Scenes;
using Tavrel.VisualTests.Steps;

namespace Tavrel.VisualTests.Scenes;

/// <summary>
/// The four shader families side by side on the same figure, texture and colour, left to
/// right Unlit, Diffuse, Standard, Toon. Two more spheres stand between the figures, one
/// with its renderer switched off and one on a deactivated object: neither may show. The
/// pixels are judged by the window tests (ShaderFamilyPixelTests); the steps check the stage.
/// </summary>
public sealed class ShaderShowcaseScene : VisualTestScene
{
    /// <summary>The families in screen order, left to right.</summary>
    public static readonly ShaderFamily[] Families = [ShaderFamily.Unlit, ShaderFamily.Diffuse, ShaderFamily.Standard, ShaderFamily.Toon];

    /// <summary>The colour of the spheres that must not be drawn.</summary>
    public static readonly Color HiddenColor = new(1f, 0f, 1f);

    /// <summary>Where the switched-off renderer's sphere stands.</summary>
    public static readonly Vector3 DisabledRendererPosition = new(1.6f, 0.32f, -0.2f);

    /// <summary>Where the deactivated object's sphere stands.</summary>
    public static readonly Vector3 InactiveObjectPosition = new(-1.6f, 0.32f, -0.2f);

    private const float Spacing = 1.6f;

    /// <inheritdoc />
    public override string Name => "shaders";

    /// <summary>The root position of the figure shown with a family.</summary>
    public static Vector3 FigurePosition(int index) => new((1.5f - index) * Spacing, 0, 0);

    /// <inheritdoc />
    protected override void BuildScene(World world)
    {
        world.LoadScene(_ =>
        {
            var camera = Stage.AddCamera(new Vector3(0, 1.55f, -6.4f), new Vector3(0, 0.95f, 0), 42f);
            Stage.AddLight();
            Stage.AddGround(Vector3.Zero, 7.5f, Enumerable.Range(0, Families.Length).Select(FigurePosition).ToArray());
            var fabric = DemoTextures.Fabric();
            for (var i = 0; i < Families.Length; i++)
            {
                var body = new Material(Families[i], $"{Families[i]} body") { MainTexture = fabric, Color = new Color(0.86f, 0.42f, 0.3f), OutlineWidth = 0.02f };
                var head = new Material(Families[i], $"{Families[i]} head") { Color = new Color(0.93f, 0.8f, 0.62f), OutlineWidth = 0.02f };
                DemoFigure.Build($"{Families[i]} figure", FigurePosition(i), body, head);
            }
            AddCaptions(world, camera);
            AddHiddenSphere("Switched-off renderer", DisabledRendererPosition).Enabled = false;
            AddHiddenSphere("Deactivated object", InactiveObjectPosition).SceneObject.SetActive(false);
        });
    }

    /// <inheritdoc />
    protected override void AddSteps(World world)
    {
        var camera = world.FindAll<Camera>().Single();
        SceneObject Figure(int i) => world.Find($"{Families[i]} figure")!;
        float ScreenX(Vector3 p) => camera.WorldToScreenPoint(p, new Vector2(1280, 720)).X;
        AddAssert("four figures, one per family, left to right", () =>
            Enumerable.Range(0, Families.Length).All(i => world.Find($"{Families[i]} figure") != null)
            && Enumerable.Range(1, Families.Length - 1).All(i => ScreenX(FigurePosition(i - 1)) < ScreenX(FigurePosition(i))));
        AddAssert("each figure's body and head are drawn with its family", () =>
            Enumerable.Range(0, Families.Length).All(i =>
                Figure(i).GetComponentsInChildren<Renderer>().Select(r => r.SharedMaterial?.Family).Distinct().SequenceEqual(new ShaderFamily?[] { Families[i] })));
        AddAssert("the bodies bend with their bones", () =>
            Enumerable.Range(0, Families.Length).All(i =>
            {
                var top = Figure(i).Transform.Find("Bone0/Bone1/Bone2")!;
                var straight = Figure(i).Transform.TransformPoint(new Vector3(0, DemoFigure.BodyHeight * 2 / 3, 0));
                return Vector3.Distance(top.Position, straight) > 0.05f;
            }));
        AddStep("draw a few frames", () => { });
        AddAssert("the switched-off renderer and the deactivated object stay hidden", () =>
            world.FindAll<MeshRenderer>(includeInactive: true).Where(r => r.SharedMaterial?.Color == HiddenColor)
                .All(r => !r.Enabled || !r.SceneObject.ActiveInHierarchy));
    }

    private static void AddCaptions(World world, Camera camera)
    {
        var canvas = StageCaptions.AddCanvas(world);
        StageCaptions.Title(canvas, "Shader families", "One figure, texture and colour, four ways to light it");
        string[] lines = ["texture × colour, no light", "Lambert light and ambient", "highlight and rim, polished", "light bands and ink outline"];
        for (var i = 0; i < Families.Length; i++)
            StageCaptions.NameCard(canvas, camera, FigurePosition(i), Families[i].ToString(), lines[i]);
    }

    private static MeshRenderer AddHiddenSphere(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.Sphere(0.3f);
            r.SharedMaterial = new Material(ShaderFamily.Unlit, "Must not show") { Color = HiddenColor };
        });
    }
}
