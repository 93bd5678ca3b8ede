namespace Tavrel.App.Tests.Window;

/// <summary>The doorway stage.</summary>
public sealed class PortalShot() : SceneShot("portal");
