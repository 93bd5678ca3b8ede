namespace Tavrel.App.Tests.Window;

/// <summary>The doorway stage drawn with one sample per pixel.</summary>
public sealed class PortalShotWithoutMsaa() : SceneShot("portal", "--msaa", "off");
