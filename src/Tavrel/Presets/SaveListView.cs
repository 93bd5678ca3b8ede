using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The list of stored presets in a panel: one entry per preset, newest first or by name
/// (<see cref="order"/>), each with its character and thumbnail, rebuilt each time the list is
/// shown. Entries are made from a template on demand and reused: a refresh relabels them and
/// hides the surplus, and never destroys one. The selection is an entry, not a name, so after
/// a refresh it shows whatever name that entry was given. A save, removal or renaming that
/// ends while the list is shown refreshes it too.
/// </summary>
public class SaveListView : Behaviour
{
    /// <summary>The entry template: an object holding a <see cref="SaveItem"/> (scene data).</summary>
    public SceneObject? saveItem;

    /// <summary>The scroll view on this object (found on wake-up); entries go under its content.</summary>
    public ScrollView? scrollView;

    /// <summary>The entries made so far, in creation order.</summary>
    public readonly List<SaveItem> list = new();

    /// <summary>The order of the entries.</summary>
    public PresetOrder order = PresetOrder.Newest;

    /// <summary>The last entry clicked, or none.</summary>
    public SaveItem? SelectedItem { get; private set; }

    // Decoded thumbnails by file, kept while the file is unchanged.
    private readonly Dictionary<string, (DateTime Written, Engine.Rendering.Texture2D? Picture)> _pictures = new();

    /// <summary>Raised with the list view as sender after each selection.</summary>
    public event EventHandler? ChangeSelectedItemHandler;

    /// <inheritdoc />
    protected override void OnWake() => scrollView = GetComponent<ScrollView>();

    private SaveManager? _listening;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        UpdateSaveList();
        // A save that ends while the list is shown may have added a preset.
        _listening = SaveManager.Instance;
        if (_listening != null) _listening.PresetsChanged += OnSaveEnded;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_listening != null) _listening.PresetsChanged -= OnSaveEnded;
        _listening = null;
    }

    private void OnSaveEnded(object? sender, EventArgs e) => UpdateSaveList();

    /// <summary>Relabels the entries with the stored presets, making entries as needed and hiding the rest.</summary>
    public void UpdateSaveList()
    {
        var content = scrollView?.Content?.Transform;
        if (content == null) return;
        var presets = SaveManager.Instance?.GetPresets(order) ?? Array.Empty<PresetEntry>();
        var names = presets.Select(p => p.Name).ToArray();
        var count = content.ChildCount;
        for (var i = names.Length; i < count; i++)
        {
            if (Entry(content, i) is not { } surplus) continue;
            surplus.SceneObject.SetActive(false);
            surplus.ClickHandler -= OnItemClick;
        }
        for (; count < names.Length && saveItem != null; count++)
        {
            var copy = SceneObject.World!.Instantiate(saveItem, content);
            if (copy.GetComponent<SaveItem>() is { } made) list.Add(made);
        }
        for (var i = 0; i < names.Length; i++)
        {
            if (Entry(content, i) is not { } entry) continue;
            entry.SceneObject.SetActive(true);
            entry.Text = names[i];
            entry.Race = presets[i].Race;
            entry.Picture = Picture(presets[i].ThumbnailPath);
            // Once per entry, however often the list is refreshed.
            entry.ClickHandler -= OnItemClick;
            entry.ClickHandler += OnItemClick;
        }
    }

    /// <summary>Selects the shown entry named <paramref name="name"/> (none when null or not shown) and tells the listeners.</summary>
    public void Select(string? name)
    {
        var entry = list.FirstOrDefault(e => name != null && e.SceneObject.ActiveSelf && e.Text == name);
        OnItemClick(entry, EventArgs.Empty);
    }

    // The thumbnail of a preset, read once per version of its file; null (the placeholder) when
    // it has none or it is not a readable PNG.
    private Engine.Rendering.Texture2D? Picture(string? path)
    {
        if (path == null) return null;
        DateTime written;
        try
        {
            written = File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (_pictures.TryGetValue(path, out var known) && known.Written == written) return known.Picture;
        Engine.Rendering.Texture2D? picture = null;
        if (Engine.Services.RegularFile.TryReadAll(path, 4 * 1024 * 1024, out var bytes, out _))
            picture = Engine.Rendering.Texture2D.FromPng(bytes, "PresetThumbnail");
        _pictures[path] = (written, picture);
        return picture;
    }

    /// <summary>Selects the entry that was clicked and tells the listeners.</summary>
    public void OnItemClick(object? sender, EventArgs e)
    {
        SelectedItem = sender as SaveItem;
        ShowSelection();
        ChangeSelectedItemHandler?.Invoke(this, EventArgs.Empty);
    }

    // The selected entry keeps a filled background; the others are flat until hovered.
    private void ShowSelection()
    {
        foreach (var entry in list)
            if (entry.GetComponent<Button>() is { } button)
                button.Style = entry == SelectedItem ? ButtonStyle.Normal : ButtonStyle.Ghost;
    }

    private static SaveItem? Entry(Transform content, int index) => content.GetChild(index).SceneObject.GetComponent<SaveItem>();
}
