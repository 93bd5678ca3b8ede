using Engine.Scene;

namespace Tavrel.App.Commands;

/// <summary>
/// Pictures of the editor's loading panel, one for each progress value it shows:
/// loading-10.png, loading-30.png and so on in the shots folder; on a first start also one at
/// each tenth of the content build (content-20.png, …). Without a folder, or in a scene
/// without a loading panel, it asks for none.
/// </summary>
public sealed class LoadingShots(World world, string? folder)
{
    private float _lastValue = -1;
    private int _lastBuildTenth = -1;

    /// <summary>Where the coming frame should be saved, or null when it shows nothing new.</summary>
    public string? NextPath()
    {
        if (folder == null) return null;
        if (world.FindAll<Scenes.ContentPackBuild>().FirstOrDefault() is { slider: { } bar })
        {
            var tenth = (int)(bar.Value * 10);
            if (tenth == _lastBuildTenth) return null;
            _lastBuildTenth = tenth;
            Directory.CreateDirectory(folder);
            return Path.Combine(folder, $"content-{tenth * 10}.png");
        }
        var loader = world.FindAll<LoaderManager>().FirstOrDefault();
        if (loader is not { loadingPanel.ActiveInHierarchy: true, loadingSlider: { } slider }) return null;
        // The value seen now was set by the frame before; the coming frame draws it.
        if (slider.Value == _lastValue) return null;
        _lastValue = slider.Value;
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, $"loading-{(int)MathF.Round(slider.Value * 100)}.png");
    }
}
