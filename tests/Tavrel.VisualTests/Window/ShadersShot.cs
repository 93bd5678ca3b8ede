using Tavrel.App.Tests.Window;

namespace Tavrel.VisualTests.Window;

/// <summary>The shader families stage, run by the visual test program.</summary>
public sealed class ShadersShot() : SceneShot(VisualScenes.Catalog, "Tavrel.VisualTests.dll", "shaders");
