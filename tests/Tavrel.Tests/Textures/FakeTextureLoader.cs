using Engine.Rendering;
using Engine.Scene;
using Tavrel;

namespace Tavrel.Tests.Textures;

/// <summary>
/// A texture loader for tests. Variant tables are given per texture type; every load
/// request is recorded and answered later: by <see cref="AnswerAll"/>, by
/// <see cref="Answer"/>, or (added to a world as a system) at the start of every frame,
/// for the requests made before that frame. Paths listed in <see cref="Withheld"/> are
/// never answered, like a load that failed.
/// </summary>
public sealed class FakeTextureLoader : ITextureLoader, IWorldSystem
{
    private readonly Dictionary<TextureType, string[][]> _tables = new();
    private readonly Dictionary<string, Texture2D?> _textures = new();

    /// <summary>Every load request in the order made.</summary>
    public List<Request> Requests { get; } = new();

    /// <summary>Requests not answered yet.</summary>
    public IEnumerable<Request> Pending => Requests.Where(r => !r.Answered);

    /// <summary>Paths whose requests are never answered.</summary>
    public HashSet<string> Withheld { get; } = new();

    /// <summary>How often <see cref="UnloadTextures"/> was called.</summary>
    public int Unloads { get; private set; }

    /// <summary>
    /// When set, <see cref="UnloadTextures"/> throws it: a slot then fails right after reading a
    /// texture's pixels, as a broken texture would.
    /// </summary>
    public Exception? UnloadFault { get; set; }

    /// <summary>When set, <see cref="ParseTextures"/> throws it, so creating a slot fails.</summary>
    public Exception? ParseFault { get; set; }

    /// <summary>Makes textures for paths that were not given one: a solid colour per path, sized by <c>SizeOf</c>.</summary>
    public Func<string, (int W, int H)> SizeOf { get; set; } = _ => (4, 4);

    /// <summary>Gives a slot type its variant table.</summary>
    public FakeTextureLoader With(TextureType type, string[][] table)
    {
        _tables[type] = table;
        return this;
    }

    /// <summary>A table of <paramref name="variants"/> rows of <paramref name="colors"/> paths "type/v/c".</summary>
    public FakeTextureLoader With(TextureType type, int variants, int colors)
        => With(type, Table(type.ToString(), variants, colors));

    /// <summary>Sets the texture delivered for a path (null: the asset gives no texture).</summary>
    public void SetTexture(string path, Texture2D? texture) => _textures[path] = texture;

    /// <summary>True when the type has a table.</summary>
    public bool Has(TextureType type) => _tables.ContainsKey(type);

    /// <summary>A table with rows "name/v/c".</summary>
    public static string[][] Table(string name, int variants, int colors)
        => Enumerable.Range(0, variants).Select(v => Enumerable.Range(0, colors).Select(c => $"{name}/{v}/{c}").ToArray()).ToArray();

    /// <inheritdoc />
    public void LoadTexture(string[] paths, Action<Texture2D?[], string[]> callback)
        => Requests.Add(new Request(paths, callback, Requests.Count));

    /// <inheritdoc />
    public void UnloadTextures()
    {
        Unloads++;
        if (UnloadFault != null) throw UnloadFault;
    }

    /// <inheritdoc />
    public string[][]? ParseTextures(AbstractTexture texture, string? path)
    {
        if (ParseFault != null) throw ParseFault;
        return _tables.TryGetValue(texture.Type, out var t) ? t : null;
    }

    /// <summary>Answers one request (unless a path is withheld).</summary>
    public void Answer(Request r)
    {
        if (r.Answered || r.Paths.Any(Withheld.Contains)) return;
        r.Answered = true;
        r.Callback(r.Paths.Select(TextureFor).ToArray(), r.Paths);
    }

    /// <summary>Answers every pending request in the order made, including requests made meanwhile.</summary>
    public void AnswerAll()
    {
        for (var i = 0; i < Requests.Count; i++) Answer(Requests[i]);
    }

    /// <summary>The texture a path delivers (made once per path).</summary>
    public Texture2D? TextureFor(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        var (w, h) = SizeOf(path);
        var made = new Texture2D(w, h, path);
        Array.Fill(made.Pixels, new Color32((byte)path.Length, (byte)(path.GetHashCode() & 0xFF), 7, 255));
        _textures[path] = made;
        return made;
    }

    void IWorldSystem.OnFrameStart(World world)
    {
        foreach (var r in Requests.ToArray()) Answer(r);
    }

    /// <summary>One recorded load request.</summary>
    public sealed class Request(string[] paths, Action<Texture2D?[], string[]> callback, int index)
    {
        /// <summary>The paths asked for.</summary>
        public string[] Paths { get; } = paths;
        /// <summary>The completion callback.</summary>
        public Action<Texture2D?[], string[]> Callback { get; } = callback;
        /// <summary>Position in the request log.</summary>
        public int Index { get; } = index;
        /// <summary>True once answered.</summary>
        public bool Answered { get; set; }
    }
}
