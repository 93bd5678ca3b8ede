using System.Numerics;
using Engine.UI;
using Raylib_cs;
using EngineColor32 = Engine.Rendering.Color32;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Backend;

/// <summary>
/// Draws the UI's primitives with raylib into the current frame (between BeginDrawing and
/// EndDrawing, after the 3D scene): rounded rectangles, lines with round caps, TTF text at
/// exact pixel sizes, textures (through the renderer's GPU texture cache) and scissor
/// clipping. Draws are queued and run at <see cref="Flush"/>, grouped by texture where
/// they do not overlap (see <see cref="UiDrawBatcher"/>). With <see cref="CacheFrames"/> a
/// frame that draws exactly what the one before drew pastes the kept picture instead (see
/// <see cref="UiFrameCache"/>). Needs an open window.
/// </summary>
public sealed class RaylibUiPainter : IUiPainter, IDisposable
{
    private readonly UiFontCache _fonts = new();
    private readonly UiShadowTexture _shadow = new();
    private readonly UiDrawBatcher _batcher = new();
    private readonly UiFrameCache _cache = new();
    private bool _clipping;
    private ScreenRect? _clip;

    /// <summary>
    /// Keep the UI picture between frames and redraw it only when a draw changed. A
    /// multisampled window draws the UI straight away all the same: the kept picture has
    /// one sample per pixel, and shape edges would lose their multisampled smoothing.
    /// </summary>
    public bool CacheFrames { get; set; }

    // Whether the screen has one sample per pixel, asked once (it is fixed for a window).
    private int? _samples;

    /// <summary>Frames whose UI was drawn afresh into the kept picture.</summary>
    public int CacheRedraws => _cache.Redraws;

    /// <summary>Of <see cref="CacheRedraws"/>, those that drew only the part where draws changed.</summary>
    public int CachePartialRedraws => _cache.PartialRedraws;

    /// <inheritdoc />
    public int ScreenWidth => Raylib.GetScreenWidth();
    /// <inheritdoc />
    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <inheritdoc />
    public Vector2 MeasureText(string text, FontFace face, float size)
    {
        if (text.Length == 0) return new Vector2(0, size);
        var font = _fonts.Get(face, size);
        return Raylib.MeasureTextEx(font, text, MathF.Round(size), 0);
    }

    /// <inheritdoc />
    public void FillRect(ScreenRect rect, EngineColor32 color, float radius = 0)
    {
        if (color.a == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Record(UiPaintKind.Fill, rect, new Vector4(radius, 0, 0, 0), color);
        Shape(rect.Inset(-1), () => FillNow(rect, color, radius));
    }

    private static void FillNow(ScreenRect rect, EngineColor32 color, float radius)
    {
        var r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2);
        if (r <= 0.5f)
        {
            Raylib.DrawRectangleRec(ToRl(rect), ToRl(color));
            return;
        }
        // Built from plain rectangles and four corner sectors rather than raylib's rounded
        // rectangle: on a software rasteriser that is several times cheaper for big panels.
        var c = ToRl(color);
        var segments = Segments(r);
        // Shapes are not anti-aliased without MSAA: a faint half-pixel rim softens the curves.
        var rim = ToRl(color.Fade(0.4f));
        foreach (var (centre, start) in Corners(rect, r))
            Raylib.DrawCircleSector(centre, r + 0.6f, start, start + 90, segments, rim);
        Raylib.DrawRectangleRec(new Rectangle(rect.X + r, rect.Y, rect.Width - 2 * r, rect.Height), c);
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y + r, r, rect.Height - 2 * r), c);
        Raylib.DrawRectangleRec(new Rectangle(rect.Right - r, rect.Y + r, r, rect.Height - 2 * r), c);
        foreach (var (centre, start) in Corners(rect, r))
            Raylib.DrawCircleSector(centre, r, start, start + 90, segments, c);
    }

    // The centres of the four corner arcs with the angle each quarter starts at (raylib's
    // angles run clockwise on screen from the +x axis).
    private static (Vector2 Centre, float Start)[] Corners(ScreenRect rect, float r) =>
    [
        (new Vector2(rect.Right - r, rect.Bottom - r), 0),
        (new Vector2(rect.X + r, rect.Bottom - r), 90),
        (new Vector2(rect.X + r, rect.Y + r), 180),
        (new Vector2(rect.Right - r, rect.Y + r), 270),
    ];

    /// <inheritdoc />
    public void FillGradient(ScreenRect rect, EngineColor32 top, EngineColor32 bottom)
    {
        Record(UiPaintKind.Gradient, rect, default, top, bottom);
        Shape(rect.Inset(-1), () => Raylib.DrawRectangleGradientV((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y),
            (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height), ToRl(top), ToRl(bottom)));
    }

    /// <inheritdoc />
    public void StrokeRect(ScreenRect rect, EngineColor32 color, float radius, float thickness)
    {
        if (color.a == 0 || thickness <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Record(UiPaintKind.Stroke, rect, new Vector4(radius, thickness, 0, 0), color);
        Shape(rect.Inset(-1), () => StrokeNow(rect, color, radius, thickness));
    }

    private static void StrokeNow(ScreenRect rect, EngineColor32 color, float radius, float thickness)
    {
        // raylib draws the line outside the rectangle; inset by its width to keep it inside.
        var inner = rect.Inset(thickness);
        var roundness = Roundness(inner, MathF.Max(0, radius - thickness));
        if (roundness <= 0) Raylib.DrawRectangleLinesEx(ToRl(rect), thickness, ToRl(color));
        else Raylib.DrawRectangleRoundedLinesEx(ToRl(inner), roundness, Segments(radius), thickness, ToRl(color));
    }

    /// <inheritdoc />
    public void DrawShadow(ScreenRect rect, float radius, float spread, EngineColor32 color)
    {
        if (color.a == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        // The texture's fade is fixed; the shape sits one margin inside the patch's edge.
        var m = UiShadowTexture.Margin;
        var area = rect.Inset(-m);
        var texture = _shadow.Texture;
        Record(UiPaintKind.Shadow, rect, new Vector4(radius, spread, 0, 0), color);
        Queue(texture.Id, area, () =>
            Raylib.DrawTextureNPatch(texture, UiShadowTexture.Patch, ToRl(area), Vector2.Zero, 0, ToRl(color)));
    }

    /// <inheritdoc />
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EngineColor32 color)
    {
        // raylib wants the corners counter-clockwise on screen.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        var bounds = ScreenRect.FromCorners(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c))).Inset(-1);
        Record(UiPaintKind.Triangle, new ScreenRect(a.X, a.Y, b.X, b.Y), new Vector4(c, 0, 0), color);
        Shape(bounds, () => Raylib.DrawTriangle(a, b, c, ToRl(color)));
    }

    /// <inheritdoc />
    public void DrawLine(Vector2 from, Vector2 to, float thickness, EngineColor32 color)
    {
        var bounds = ScreenRect.FromCorners(Vector2.Min(from, to), Vector2.Max(from, to)).Inset(-thickness - 1);
        Record(UiPaintKind.Line, new ScreenRect(from.X, from.Y, to.X, to.Y), new Vector4(thickness, 0, 0, 0), color);
        Shape(bounds, () => LineNow(from, to, thickness, color));
    }

    private static void LineNow(Vector2 from, Vector2 to, float thickness, EngineColor32 color)
    {
        var c = ToRl(color);
        Raylib.DrawLineEx(from, to, thickness, c);
        if (thickness >= 2.5f)
        {
            Raylib.DrawCircleV(from, thickness / 2, c);
            Raylib.DrawCircleV(to, thickness / 2, c);
        }
    }

    /// <inheritdoc />
    public void DrawText(string text, Vector2 position, FontFace face, float size, EngineColor32 color)
    {
        if (text.Length == 0 || color.a == 0) return;
        var font = _fonts.Get(face, size);
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        var px = MathF.Round(size);
        var measured = Raylib.MeasureTextEx(font, text, px, 0);
        var bounds = new ScreenRect(at.X, at.Y, measured.X, measured.Y).Inset(-px * 0.25f);
        Record(UiPaintKind.Text, bounds, new Vector4(at, px, (float)face), color, text: text, texture: font.Texture.Id);
        Queue(font.Texture.Id, bounds, () => Raylib.DrawTextEx(font, text, at, px, 0, ToRl(color)));
    }

    /// <inheritdoc />
    public void DrawTexture(EngineTexture texture, ScreenRect dest, ScreenRect uv, EngineColor32 tint)
    {
        // The renderer's texture cache: one GPU copy per texture, shared with the 3D scene.
        var gpu = GpuTexture.Resolve(texture);
        // Rows are stored bottom first; a negative source height makes raylib draw the region
        // starting at row v upside down, which puts the image the right way up.
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height,
            uv.Width * texture.Width, -uv.Height * texture.Height);
        Record(UiPaintKind.Texture, dest, new Vector4(uv.X, uv.Y, uv.Width, uv.Height), tint, texture: gpu.Id, version: texture.Version);
        Queue(gpu.Id, dest, () => Raylib.DrawTexturePro(gpu, source, ToRl(dest), Vector2.Zero, 0, ToRl(tint)));
    }

    /// <inheritdoc />
    public void SetClip(ScreenRect? clip) => _clip = clip;

    /// <inheritdoc />
    public void Flush()
    {
        var width = ScreenWidth;
        var height = ScreenHeight;
        // The kept picture is as large as the screen; where the drawing surface is scaled
        // (high-DPI windows) the UI is drawn straight away.
        // A multisampled screen keeps its picture in a multisampled buffer, which needs the
        // framebuffer entry points; without them the UI is drawn straight onto the screen.
        if (_samples == null)
        {
            var samples = Gl.Samples();
            _samples = samples > 1 && !Gl.MultisampleTargetsAvailable ? -1 : Math.Max(1, samples);
        }
        if (!CacheFrames || _samples < 1 || Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height)
        {
            _cache.Forget();
            _batcher.Flush(ApplyClip);
            return;
        }
        if (_cache.Matches(width, height)) _batcher.Discard();
        else
        {
            var covered = UiCoverage.Rectangles(_batcher.Count, _batcher.BoundsOf, width, height);
            // Only the part of the picture where draws changed is drawn again, when that is small.
            var changed = _cache.ChangedRegion(width, height, _samples.Value);
            if (!_cache.BeginRedraw(width, height, _samples.Value, changed, ApplyClip))
            {
                _samples = -1;
                _cache.Forget();
                _batcher.Flush(ApplyClip);
                return;
            }
            if (changed is { } region) _batcher.Flush(clip => ApplyClip(clip is { } c ? c.Intersect(region) : region), b => Overlaps(b, region));
            else _batcher.Flush(ApplyClip);
            _cache.EndRedraw(covered, changed, ApplyClip);
        }
        _cache.Composite();
    }

    // Describes the draw about to be queued; Queue notes it with the part of the screen it covers.
    private void Record(UiPaintKind kind, ScreenRect geometry, Vector4 extra, EngineColor32 color,
        EngineColor32 color2 = default, string? text = null, uint texture = 0, int version = 0)
    {
        if (CacheFrames)
            _pending = new UiPaintKey(kind, new Vector4(geometry.X, geometry.Y, geometry.Width, geometry.Height),
                extra, color, color2, text, texture, version, _clip);
    }

    private UiPaintKey? _pending;

    private void Shape(ScreenRect bounds, Action draw) => Queue(Raylib.GetShapesTexture().Id, bounds, draw);

    private void Queue(uint texture, ScreenRect bounds, Action draw)
    {
        if (_pending is { } key)
        {
            _cache.Record(key, _clip is { } c ? c.Intersect(bounds) : bounds);
            _pending = null;
        }
        _batcher.Add(texture, _clip, bounds, draw);
    }

    private void ApplyClip(ScreenRect? clip)
    {
        if (_clipping) Raylib.EndScissorMode();
        _clipping = clip != null;
        if (clip is not { } c) return;
        var x = (int)MathF.Floor(c.X);
        var y = (int)MathF.Floor(c.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.Right) - x), Math.Max(0, (int)MathF.Ceiling(c.Bottom) - y));
    }

    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static float Roundness(ScreenRect rect, float radius)
    {
        var half = MathF.Min(rect.Width, rect.Height) / 2;
        return radius <= 0.5f || half <= 0 ? 0 : MathF.Min(1f, radius / half);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 1.5f), 4, 16);

    private static Rectangle ToRl(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToRl(EngineColor32 c) => new(c.r, c.g, c.b, c.a);

    /// <inheritdoc />
    public void Dispose()
    {
        if (_clipping) Raylib.EndScissorMode();
        _fonts.Dispose();
        _shadow.Dispose();
        _cache.Dispose();
    }
}
