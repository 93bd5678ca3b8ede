using Engine.Rendering;
using Engine.Services;

namespace Tavrel;

/// <summary>
/// A texture slot: for one character and one kind of texture, the table of texture
/// variants (each with its colour variants) and the current choice. The chosen texture
/// is loaded lazily through the texture loader; the four neighbouring choices are asked
/// for ahead of time, and every texture obtained is kept for good. Pixels are read from the
/// texture itself, not copied: a texture that came from a bundle keeps its encoded image
/// and may let its decoded pixels go under the decoded-image budget, so a long session of
/// edits does not hold every image it ever visited decoded (twice, as a copy per path did).
/// </summary>
public abstract class AbstractTexture
{
    /// <summary>Left edge of the slot's rectangle in the skin atlas, in pixels.</summary>
    public int x;

    /// <summary>Lower edge of the rectangle, in rows counted from the atlas's bottom row.</summary>
    public int y;

    /// <summary>Rectangle width; every texture of the slot is exactly this wide.</summary>
    public int width;

    /// <summary>Rectangle height; every texture of the slot is exactly this high.</summary>
    public int height;

    /// <summary>The character's folder name; the loader matches catalogue entries by it.</summary>
    public string CharacterRace = "";

    /// <summary>The slot type, one member; 0 for the textures of a mesh.</summary>
    public TextureType Type;

    /// <summary>Position in the skin-atlas merge, lower first.</summary>
    public int MergeOrder;

    /// <summary>The loader that resolves and loads the slot's paths.</summary>
    public ITextureLoader textureLoader;

    /// <summary>Entry c of entry t is the asset path of variant t in colour c.</summary>
    public string[][] textures = Array.Empty<string[]>();

    private int _selectedColor;
    private int _selectedTexture;

    /// <summary>Bound once to <see cref="LoadingTexture"/> and handed to every load request.</summary>
    protected internal readonly Action<Texture2D?[], string[]> loadCallback;

    /// <summary>The path whose arrival makes the slot ready (null when the slot has no path at all).</summary>
    protected internal string? lastLoadPath;

    /// <summary>Paths whose pixels were read so far (the loader is told after each first read).</summary>
    protected internal readonly HashSet<string> readPaths = new(StringComparer.Ordinal);

    /// <summary>Textures loaded so far, by path. An answer without a texture never enters it.</summary>
    protected internal readonly Dictionary<string, Texture2D> textureCache;

    // Paths the loader answered without a texture (refused, or no such asset). The look-ahead
    // does not ask for them again, but choosing one asks once more, so a path that failed once
    // is never written off for good and never shadows a texture that did arrive.
    private readonly HashSet<string> _answeredNone = new(StringComparer.Ordinal);

    /// <summary>Raised when a load answer arrives whose first path is the most recently requested one.</summary>
    public event EventHandler? OnTextureLoaded;

    /// <summary>The common part of every construction: caches, loader, race and size; loads nothing.</summary>
    protected AbstractTexture(ITextureLoader loader, string characterRace, int width, int height)
    {
        textureCache = new Dictionary<string, Texture2D>();
        textureLoader = loader;
        CharacterRace = characterRace;
        this.width = width;
        this.height = height;
        loadCallback = LoadingTexture;
    }

    /// <summary>A slot over a given variant table; starts loading variant 0, colour 0.</summary>
    protected AbstractTexture(ITextureLoader loader, string characterRace, int width, int height, string[][]? texturePaths)
        : this(loader, characterRace, width, height)
    {
        textures = Checked(texturePaths);
        LoadTexture();
    }

    /// <summary>A slot whose variant table the loader reads for <paramref name="path"/>; starts loading.</summary>
    protected AbstractTexture(ITextureLoader loader, string characterRace, int width, int height, string? path)
        : this(loader, characterRace, width, height)
    {
        textures = Checked(textureLoader.ParseTextures(this, path));
        LoadTexture();
    }

    /// <summary>A skin-atlas slot with its rectangle, merge order and type; the loader reads its table; starts loading.</summary>
    protected AbstractTexture(ITextureLoader loader, int x, int y, int width, int height, string characterRace, int order, TextureType type)
        : this(loader, characterRace, width, height)
    {
        this.x = x;
        this.y = y;
        Type = type;
        MergeOrder = order;
        textures = Checked(textureLoader.ParseTextures(this, null));
        LoadTexture();
    }

    /// <summary>True when the texture of the most recently requested path is loaded.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The current variant index. Writing wraps the value into range and loads the choice.</summary>
    public int SelectedTexture
    {
        get => _selectedTexture;
        set
        {
            _selectedTexture = GetTextureNumber(value);
            LoadTexture();
        }
    }

    /// <summary>The current colour index within the current variant. Writing wraps and loads.</summary>
    public int SelectedColor
    {
        get => _selectedColor;
        set
        {
            _selectedColor = GetColorNumber(value);
            LoadTexture();
        }
    }

    /// <summary>The loaded texture of the current choice, or null while it is not loaded.</summary>
    public Texture2D? Current
    {
        get
        {
            var p = PathOf(_selectedTexture, _selectedColor);
            return p != null && textureCache.TryGetValue(p, out var t) ? t : null;
        }
    }

    /// <summary>
    /// The texture <see cref="GetPixels32"/> would have to decode now, or null when its
    /// pixels are in memory (or it has nothing to read).
    /// </summary>
    internal Texture2D? TextureToRead() => Current is { IsDecoded: false } current ? current : null;

    /// <summary>The slot's authoring folder.</summary>
    public abstract string? GetFolderPath();

    /// <summary>Steps to the next variant, from the last one back to 0.</summary>
    public virtual void MoveNext() => SelectedTexture = _selectedTexture + 1;

    /// <summary>Steps to the previous variant, from 0 to the last one.</summary>
    public virtual void MovePrev() => SelectedTexture = _selectedTexture - 1;

    /// <summary>True when the current variant is not the last (stepping wraps regardless).</summary>
    public bool HasNext() => _selectedTexture + 1 != textures.Length;

    /// <summary>True when the current variant is not the first.</summary>
    public bool HasPrev() => _selectedTexture != 0;

    /// <summary>Back to variant 0.</summary>
    public void Reset() => SelectedTexture = 0;

    /// <summary>A uniformly random variant, variant 0 included.</summary>
    public void Shuffle() => SelectedTexture = RandomSource.Range(0, textures.Length);

    /// <summary>Steps to the next colour of the current variant.</summary>
    public void MoveNextColor() => SelectedColor = _selectedColor + 1;

    /// <summary>Steps to the previous colour of the current variant.</summary>
    public void MovePrevColor() => SelectedColor = _selectedColor - 1;

    /// <summary>Back to colour 0.</summary>
    public void ResetColor() => SelectedColor = 0;

    /// <summary>A uniformly random colour of the current variant.</summary>
    public void ShuffleColor() => SelectedColor = RandomSource.Range(0, ColorCount(_selectedTexture));

    /// <summary>
    /// The pixel array of the current choice: its texture's own pixels, decoded on first
    /// need (callers only read it). Null when the current choice has no loaded texture.
    /// </summary>
    public Color32[]? GetPixels32()
    {
        var p = PathOf(_selectedTexture, _selectedColor);
        if (p == null || !textureCache.TryGetValue(p, out var current)) return null;
        var pixels = current.Pixels;
        current.Touch();
        if (readPaths.Add(p)) textureLoader.UnloadTextures();
        return pixels;
    }

    /// <summary>
    /// Asks ahead for the texture of variant <paramref name="variant"/> in colour
    /// <paramref name="colour"/> (wrapped as the setters wrap them) when it is neither loaded
    /// nor asked for already: for a caller that knows which choice comes next, so that the
    /// slot is ready at once when it is made. Changes no choice and no readiness.
    /// </summary>
    internal void AskAhead(int variant, int colour)
    {
        var t = GetTextureNumber(variant);
        var p = PathOf(t, Wrap(colour, ColorCount(t)));
        if (p == null || textureCache.ContainsKey(p) || _answeredNone.Contains(p) || !_askedAhead.Add(p)) return;
        textureLoader.LoadTexture(new[] { p }, loadCallback);
    }

    // Paths asked for by AskAhead and not answered yet.
    private readonly HashSet<string> _askedAhead = new(StringComparer.Ordinal);

    /// <summary>A variant index wrapped into range: at or past the count gives 0, below 0 gives the last.</summary>
    protected int GetTextureNumber(int value) => Wrap(value, textures.Length);

    /// <summary>A colour index wrapped into the colours of the current variant, by the same rule.</summary>
    protected int GetColorNumber(int value) => Wrap(value, ColorCount(_selectedTexture));

    /// <summary>Starts loading the current choice and asks ahead for its four neighbours.</summary>
    protected void LoadTexture()
    {
        IsReady = false;
        int t = _selectedTexture, c = _selectedColor;
        var p = PathOf(t, c);
        lastLoadPath = p;
        if (p == null)
        {
            // Nothing to load: the slot is ready without a texture, and readers pass it over.
            IsReady = true;
            return;
        }
        // A choice that came without a texture before is asked for again, like a new one.
        _answeredNone.Remove(p);
        if (textureCache.ContainsKey(p)) IsReady = true;
        else textureLoader.LoadTexture(new[] { p }, loadCallback);

        var ahead = new[]
        {
            p,
            PathOf(t, GetColorNumber(c + 1)),
            PathOf(t, GetColorNumber(c - 1)),
            PathOf(GetTextureNumber(t + 1), c),
            PathOf(GetTextureNumber(t - 1), c),
        };
        var missing = ahead
            .Where(a => a != null && !textureCache.ContainsKey(a) && !_answeredNone.Contains(a))
            .Cast<string>().ToArray();
        if (missing.Length == 0) return;
        lastLoadPath = missing[0];
        textureLoader.LoadTexture(missing, loadCallback);
    }

    /// <summary>
    /// Load completion: keeps the textures that arrived, notes the paths that came without one
    /// (a none never replaces a texture already here), and makes the slot ready when the answer
    /// is the awaited one.
    /// </summary>
    protected void LoadingTexture(Texture2D?[] loaded, string[] paths)
    {
        var n = Math.Min(loaded.Length, paths.Length);
        for (var i = 0; i < n; i++)
        {
            var path = paths[i];
            if (path == null) continue;
            _askedAhead.Remove(path);
            if (loaded[i] is { } texture)
            {
                textureCache[path] = texture;
                _answeredNone.Remove(path);
                PrepareLayer(texture);
            }
            else if (!textureCache.ContainsKey(path))
            {
                _answeredNone.Add(path);
            }
        }
        if (paths.Length == 0 || !string.Equals(paths[0], lastLoadPath, StringComparison.Ordinal)) return;
        IsReady = true;
        OnTextureLoaded?.Invoke(this, EventArgs.Empty);
    }

    // A skin layer's span index (which parts of each row it paints) is built on the
    // background decoder as soon as its texture arrives, so the merge that first blends it
    // finds it ready instead of scanning every pixel on the frame thread. Mesh textures are
    // copied whole into the armour atlas and need none.
    private void PrepareLayer(Texture2D texture)
    {
        // A mesh's own texture is drawn only in the frame or two before the armour atlas that
        // holds it takes its place, so it goes to the GPU without mipmaps: building them costs
        // several times the upload on a software rasteriser, for nothing the user sees.
        // Its smaller levels are made on the background decoder too, for the atlas to copy in
        // with its pixels (MipChain.Of keeps them with the pixel array).
        if (Type == 0)
        {
            texture.MipMaps = false;
            Engine.Rendering.DecodeAhead.Enqueue(texture, BlockLevelBuilder);
            return;
        }
        if (texture.Width != width || texture.Height != height) return;
        Engine.Rendering.DecodeAhead.Enqueue(texture, LayerSpanBuilder);
    }

    private static readonly Action<Texture2D> LayerSpanBuilder = t => Textures.LayerSpans.Of(t.Pixels, t.Width);

    private static readonly Action<Texture2D> BlockLevelBuilder = t => MipChain.Of(t.Pixels, t.Width, t.Height);

    // The path of variant t in colour c. A variant with fewer colours than c offers its
    // colour wrapped into range instead, so stepping between variants of uneven colour
    // counts keeps the chosen colour index and never asks for a path that does not exist.
    private string? PathOf(int t, int c)
    {
        if (t < 0 || t >= textures.Length) return null;
        var colors = textures[t];
        if (colors == null || colors.Length == 0) return null;
        return colors[Wrap(c, colors.Length)];
    }

    private int ColorCount(int t) => t >= 0 && t < textures.Length ? textures[t]?.Length ?? 0 : 0;

    private static int Wrap(int value, int count)
    {
        if (count <= 0) return 0;
        if (value >= count) return 0;
        return value < 0 ? count - 1 : value;
    }

    private string[][] Checked(string[][]? table)
    {
        if (table != null && table.Length > 0) return table;
        Log.Error($"The catalogue offers no textures for the {(Type == 0 ? "mesh" : Type.ToString())} slot of \"{CharacterRace}\"; the slot stays empty.");
        return Array.Empty<string[]>();
    }
}
