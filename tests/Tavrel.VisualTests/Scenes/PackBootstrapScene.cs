using System.Numerics;
using Engine.Scene;
using Engine.Services;
using Tavrel.App.Scenes;
using Tavrel.Content.Pack;

namespace Tavrel.VisualTests.Scenes;

/// <summary>
/// Puts a scene that needs the default pack behind a first-start build: when the content
/// folder may take the default pack (<see cref="FirstStart.Inspect"/>), the window first shows
/// a loading panel with a progress bar while the pack is built, then the scene itself.
/// </summary>
public sealed class PackBootstrapScene(IAppScene inner) : IAppScene
{
    private bool _built;

    /// <inheritdoc />
    public string Name => inner.Name;

    /// <inheritdoc />
    public void Build(World world)
    {
        var root = AppPaths.ContentRoot;
        if (FirstStart.Inspect(root).Action != PackAction.Build)
        {
            _built = true;
            inner.Build(world);
            return;
        }
        world.LoadScene(_ =>
        {
            Stage.AddCamera(new Vector3(0, 1.2f, 4f), new Vector3(0, 1f, 0));
            var (_, slider) = Tavrel.EditorLoadingSetup.AddLoadingPanel();
            new SceneObject("PackBuilder").AddComponent<PackBuildProgress>(p =>
            {
                p.root = root;
                p.slider = slider;
                p.done = () =>
                {
                    _built = true;
                    inner.Build(world);
                };
            });
        });
    }

    /// <inheritdoc />
    public bool IsReady(World world) => _built && inner.IsReady(world);

    /// <inheritdoc />
    public bool RunChecks(World world, Func<bool> frame) => inner.RunChecks(world, frame);
}
