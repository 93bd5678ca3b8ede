using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.App.Scenes;

/// <summary>
/// The editor's stage: the lit floor and camera the editor shows its character on, with a
/// stand-in figure until the character loading is wired in.
/// </summary>
public sealed class EditorStageScene : IAppScene
{
    /// <inheritdoc />
    public string Name => "editor";

    /// <inheritdoc />
    public void Build(World world)
    {
        world.LoadScene(_ =>
        {
            Stage.AddCamera(new Vector3(0, 1.45f, -4.2f), new Vector3(0, 1.0f, 0), 38f);
            Stage.AddLight();
            Stage.AddGround(Vector3.Zero, 6f, Vector3.Zero);
            var body = new Material(ShaderFamily.Standard, "Figure body") { MainTexture = DemoTextures.Fabric(), Color = new Color(0.35f, 0.5f, 0.78f) };
            var head = new Material(ShaderFamily.Standard, "Figure head") { Color = new Color(0.93f, 0.8f, 0.66f) };
            var figure = DemoFigure.Build("Stand-in figure", Vector3.Zero, body, head);
            figure.AddComponent<Turntable>();
        });
    }
}
