using Engine.Scene;
using Engine.UI;
using Tavrel.Content.Pack;

namespace Tavrel.App.Scenes;

/// <summary>
/// The first start: when the content folder holds no catalogue, the default pack is built
/// there before the editor loads, behind the loading panel. A pack this generator built in an
/// older version is rebuilt the same way; a pack without the generator's stamp is someone
/// else's and is never overwritten.
/// </summary>
public static class FirstStart
{
    /// <summary>The loading panel's heading while the pack is built.</summary>
    public const string Heading = "Building the default characters…";

    /// <summary>True when the pack at <paramref name="root"/> must be built before the editor can start.</summary>
    public static bool NeedsPack(string root)
    {
        var resources = Path.Combine(root, "Resources");
        if (!File.Exists(Path.Combine(resources, ContentPackBuilder.CatalogueName + ".json"))) return true;
        return File.Exists(Path.Combine(resources, ContentPackBuilder.VersionFile)) && !ContentPackBuilder.IsCurrent(root);
    }

    /// <summary>
    /// Adds the loading panel and the build behind it to the scene being loaded; when the build
    /// is over (done or failed) <paramref name="then"/> runs on the main thread.
    /// </summary>
    public static ContentPackBuild AddBuild(string root, Action then)
    {
        var (panel, slider) = EditorLoadingSetup.AddLoadingPanel();
        var heading = panel.Transform.Find("LoadingLabel")?.SceneObject.GetComponent<Label>();
        if (heading != null) heading.Text = Heading;
        return new SceneObject("ContentPackBuild").AddComponent<ContentPackBuild>(b =>
        {
            b.root = root;
            b.slider = slider;
            b.build = BuildDefaultPack;
            b.onFinished = _ => then();
        });
    }

    private static string BuildDefaultPack(string root, IProgress<float> progress)
    {
        // A folder that cannot be made fails the build at once rather than after painting everything.
        Directory.CreateDirectory(root);
        var report = new ContentPackBuilder(PackOptions.Full).Build(root, progress);
        return $"{report.Textures} textures, {report.Templates} templates, {report.TotalBytes / 1048576.0:0.0} MB";
    }
}
