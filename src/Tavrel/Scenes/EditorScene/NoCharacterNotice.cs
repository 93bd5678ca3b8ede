using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Says on screen why the editor shows nothing when the content pack gave no character: the
/// loading panel stays up (its progress never reaches the end), so its heading is turned into
/// the message and its progress bar is hidden.
/// </summary>
public sealed class NoCharacterNotice : Behaviour
{
    /// <summary>The heading text shown when no character could be loaded.</summary>
    public const string Message = "No character could be loaded from the content pack.";

    /// <summary>The loading panel whose heading carries the message.</summary>
    public SceneObject? loadingPanel;

    /// <summary>What was found wrong with the content folder before loading, shown under the message; null when nothing was.</summary>
    public string? packProblem;

    private bool _shown;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_shown || ConfigManager.Instance is not { HasNoCharacters: true }) return;
        _shown = true;
        if (loadingPanel == null) return;
        loadingPanel.SetActive(true);
        var heading = loadingPanel.Transform.Find("LoadingLabel")?.SceneObject.GetComponent<Label>();
        if (heading != null)
        {
            heading.Text = Message + "\nLooked in " + AppPaths.ContentRoot + (packProblem == null ? "" : "\n\n" + packProblem);
            heading.Wrap = true;
            // The body face keeps the folder's letters as they are; the heading face sets small capitals.
            heading.Face = FontFace.Body;
        }
        loadingPanel.Transform.Find("LoadingSlider")?.SceneObject.SetActive(false);
    }
}
