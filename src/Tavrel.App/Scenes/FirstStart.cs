using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Tavrel.Content.Pack;

namespace Tavrel.App.Scenes;

/// <summary>
/// The first start: when the content folder is missing or empty, the default pack is built
/// there before the editor loads, behind the loading panel; so is it over a pack the
/// generator's stamp proves its own, older and unchanged (<see cref="PackInspector"/>).
/// Anything else in the folder is the user's: it is never written to, and the log and the
/// window say what is wrong with it and where.
/// </summary>
public static class FirstStart
{
    /// <summary>The loading panel's heading while the pack is built.</summary>
    public const string Heading = "Building the default characters…";

    /// <summary>
    /// Looks at the content folder: whether the default pack is to be built there. A folder
    /// that is left alone gets an error line naming it and what is wrong, and one that is used
    /// as something other than this version's pack an info line.
    /// </summary>
    public static PackInspection Inspect(string root)
    {
        var found = PackInspector.Inspect(root);
        if (found.Action == PackAction.LeaveAlone) Log.Error(LeftAloneMessage(root, found));
        else if (found.Action == PackAction.Use && !ContentPackBuilder.IsCurrent(root)) Log.Info($"content: the content pack in {root} is {found.Reason}");
        return found;
    }

    /// <summary>What the log and the window say about a content folder that was left alone.</summary>
    public static string LeftAloneMessage(string root, PackInspection found) =>
        $"The content folder {root} was left as it is: {found.Reason}. Nothing in it was changed; "
        + "to have the default characters built, move its files elsewhere or start with --content and an empty folder.";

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
