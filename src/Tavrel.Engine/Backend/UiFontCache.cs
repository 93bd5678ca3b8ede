using Engine.UI;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// The UI's TTF fonts, rasterised on demand at each pixel size used (text drawn at the
/// size it was rasterised at stays crisp). Each size holds Latin-1 plus the few typographic
/// marks the UI uses. Needs a window; unloads everything on <see cref="Dispose"/>.
/// </summary>
internal sealed class UiFontCache : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(FontFace Face, int Size), Font> _fonts = new();
    private readonly HashSet<string> _missingLogged = new();

    /// <summary>The file behind each face, in assets/fonts.</summary>
    public static string FileOf(FontFace face) => face switch
    {
        FontFace.Strong => "Inter-SemiBold.ttf",
        FontFace.Heading => "Cinzel-Bold.ttf",
        _ => "Inter-Regular.ttf",
    };

    /// <summary>The font for a face at a whole pixel size (at least 6).</summary>
    public Font Get(FontFace face, float size)
    {
        var px = Math.Clamp((int)MathF.Round(size), 6, 200);
        if (_fonts.TryGetValue((face, px), out var font)) return font;
        font = Load(face, px);
        _fonts[(face, px)] = font;
        return font;
    }

    private Font Load(FontFace face, int px)
    {
        var path = FontPath(FileOf(face));
        if (path == null)
        {
            if (_missingLogged.Add(FileOf(face)))
                Services.Log.Error($"Font file {FileOf(face)} was not found under assets/fonts; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        // raylib warns about glyphs taller than the size (| and brackets in most faces),
        // which is how type is designed; keep those lines out of the user's terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(path, px, Codepoints, Codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsFontValid(font))
        {
            if (_missingLogged.Add(path)) Services.Log.Error($"Font file {path} could not be read; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Finds a font file next to the program, or in the repository when run from a build folder.</summary>
    internal static string? FontPath(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", file);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != defaultId) Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
