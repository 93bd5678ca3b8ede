using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The editor scene's loading part: the loader manager with its settings (asset-bundle
/// content, static armour atlas), the config manager that owns the characters, and the
/// loading panel that covers the screen until the last character is ready.
/// </summary>
public static class EditorLoadingSetup
{
    /// <summary>Draw order of the loading panel's canvas: above every editor panel.</summary>
    public const int PanelSortOrder = 1000;

    /// <summary>Size of the progress bar, in reference pixels.</summary>
    public static readonly Vector2 BarSize = new(420, 14);

    /// <summary>Adds the loader manager on its own object; with <paramref name="withPanel"/> its loading panel too.</summary>
    public static LoaderManager AddLoaderManager(bool withPanel = true)
    {
        var (panel, slider) = withPanel ? AddLoadingPanel() : (null, null);
        var host = new SceneObject("LoaderManager");
        return host.AddComponent<LoaderManager>(m =>
        {
            m.Type = LoaderType.AssetBundle;
            m.MeshAtlasType = MeshAtlasType.Static;
            m.loadingPanel = panel;
            m.loadingSlider = slider;
        });
    }

    /// <summary>Adds the config manager on its own object.</summary>
    public static ConfigManager AddConfigManager() => new SceneObject("ConfigManager").AddComponent<ConfigManager>();

    /// <summary>
    /// The loading panel on a canvas of its own, drawn over everything: a full-screen backdrop
    /// with a heading and a progress bar (value 0 to 1) below the middle of the screen.
    /// </summary>
    public static (SceneObject Panel, Slider Slider) AddLoadingPanel()
    {
        var canvas = new SceneObject("LoadingCanvas");
        canvas.AddComponent<Canvas>(c => c.SortOrder = PanelSortOrder);

        var panel = new SceneObject("LoadingPanel");
        panel.Transform.SetParent(canvas.Transform);
        panel.AddComponent<Image>(i =>
        {
            i.Color = new Color32(12, 14, 20, 255);
            i.CornerRadius = 0;
            i.BorderWidth = 0;
            i.Highlight = false;
        }).Rect.Stretch();

        var heading = new SceneObject("LoadingLabel");
        heading.Transform.SetParent(panel.Transform);
        heading.AddComponent<Label>(l =>
        {
            l.Text = "Loading characters…";
            l.FontSize = Theme.Dark.HeadingSize;
            l.Face = FontFace.Heading;
            l.Align = TextAlign.Center;
        }).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(BarSize.X, 36));

        var bar = new SceneObject("LoadingSlider");
        bar.Transform.SetParent(panel.Transform);
        var slider = bar.AddComponent<Slider>(s => s.AsProgressBar());
        slider.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0, 12), BarSize);
        return (panel, slider);
    }
}
