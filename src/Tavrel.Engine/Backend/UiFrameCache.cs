using System.Numerics;
using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// The last UI picture, kept in a render texture with premultiplied alpha. Most frames draw
/// the same UI as the one before; submitting its few thousand triangles again costs a
/// software rasteriser about two milliseconds, pasting the kept picture back one textured
/// quad. A frame's draws are described by <see cref="UiPaintKey"/>s; the picture is redrawn
/// whenever they differ from those it was drawn from, or the screen changed size.
/// <para>
/// On a multisampled screen the picture is drawn into a multisampled buffer of the same
/// samples and resolved into the texture, so its shape edges are smoothed exactly as when
/// drawn straight onto the screen; pasting it over the scene then costs one quad instead of
/// the whole UI's triangles at every sample.
/// </para>
/// <para>
/// A frame whose draws differ from the picture's in a small part of the screen only (a
/// label, a swatch, a button's look) redraws just that part: the draws that are new, gone or
/// changed mark a region, which is cleared and drawn again with every draw that reaches
/// into it, in the same order and clipped to it, so it comes out as a full redraw would.
/// A whole-panel redraw costs a software rasteriser 10 to 15 ms, a row's well under one.
/// </para>
/// <para>
/// The picture is pasted back only where something was drawn (<see cref="UiCoverage"/>):
/// panels at the screen's edges leave most of the stage open, and every pixel a pasted
/// quad covers is blended, at every sample, whether the picture is transparent there or not.
/// </para>
/// </summary>
internal sealed class UiFrameCache : IDisposable
{
    // Blend factors and equation of OpenGL.
    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int FuncAdd = 0x8006;
    // A redraw of only the changed part pays when that is at most this share of the screen.
    private const float MostChangedShare = 0.35f;

    // Pixels added around the changed part, for the soft edges of shapes and text.
    private const int ChangedMargin = 2;

    private List<UiPaintKey> _drawn = new();
    private List<UiPaintKey> _next = new();
    private List<ScreenRect> _drawnBounds = new();
    private List<ScreenRect> _nextBounds = new();
    private readonly Dictionary<UiPaintKey, int> _counts = new();
    private RenderTexture2D _target;
    private uint _msaaFramebuffer;
    private uint _msaaColour;
    private int _msaaSamples;
    private bool _valid;
    private List<ScreenRect> _covered = new();

    /// <summary>Pictures drawn into the texture so far (each is a frame the cache could not serve).</summary>
    public int Redraws { get; private set; }

    /// <summary>Of <see cref="Redraws"/>, those that drew only the changed region again.</summary>
    public int PartialRedraws { get; private set; }

    /// <summary>Notes one draw of the frame being painted and the part of the screen it covers.</summary>
    public void Record(in UiPaintKey key, ScreenRect bounds)
    {
        _next.Add(key);
        _nextBounds.Add(bounds);
    }

    /// <summary>
    /// The part of the screen where this frame's draws differ from the kept picture's (draws
    /// that are new, gone or changed, wherever they stand in the list), in whole pixels; null
    /// when the whole picture must be drawn: there is none of this size and samples yet, the
    /// changes cover much of the screen, or only the order of the draws changed.
    /// </summary>
    public ScreenRect? ChangedRegion(int width, int height, int samples)
    {
        if (!_valid || _target.Texture.Width != width || _target.Texture.Height != height) return null;
        if (samples > 1 ? _msaaFramebuffer == 0 || _msaaSamples != samples : _msaaSamples != 0) return null;
        _counts.Clear();
        foreach (var key in _drawn) _counts[key] = _counts.GetValueOrDefault(key) + 1;
        foreach (var key in _next) _counts[key] = _counts.GetValueOrDefault(key) - 1;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        void Add(List<UiPaintKey> keys, List<ScreenRect> bounds)
        {
            for (var i = 0; i < keys.Count; i++)
            {
                if (_counts[keys[i]] == 0) continue;
                var b = bounds[i];
                if (b.Width <= 0 || b.Height <= 0) continue;
                (minX, minY, maxX, maxY) = (MathF.Min(minX, b.X), MathF.Min(minY, b.Y), MathF.Max(maxX, b.Right), MathF.Max(maxY, b.Bottom));
            }
        }
        Add(_drawn, _drawnBounds);
        Add(_next, _nextBounds);
        // Nothing new or gone: the draws only changed places (or only invisible ones changed).
        if (minX > maxX) return _counts.Values.Any(c => c != 0) ? new ScreenRect(0, 0, 0, 0) : null;
        var x0 = Math.Max(0, (int)MathF.Floor(minX) - ChangedMargin);
        var y0 = Math.Max(0, (int)MathF.Floor(minY) - ChangedMargin);
        var x1 = Math.Min(width, (int)MathF.Ceiling(maxX) + ChangedMargin);
        var y1 = Math.Min(height, (int)MathF.Ceiling(maxY) + ChangedMargin);
        if (x1 <= x0 || y1 <= y0) return new ScreenRect(0, 0, 0, 0);
        if ((float)(x1 - x0) * (y1 - y0) > MostChangedShare * width * height) return null;
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>True when the kept picture shows exactly this frame's draws at this screen size.</summary>
    public bool Matches(int width, int height)
        => _valid && _target.Texture.Width == width && _target.Texture.Height == height
           && CollectionsMarshal.AsSpan(_next).SequenceEqual(CollectionsMarshal.AsSpan(_drawn));

    /// <summary>
    /// Points the drawing at the texture, cleared to transparent, with a blend that leaves
    /// premultiplied colour and the coverage in alpha, so the picture composites exactly as
    /// if its draws had gone straight onto the screen.
    /// </summary>
    /// <remarks>
    /// With <paramref name="samples"/> above 1 the draws go to a multisampled buffer that
    /// <see cref="EndRedraw"/> resolves; false when no such buffer can be made (the caller
    /// then draws straight onto the screen).
    /// </remarks>
    public bool BeginRedraw(int width, int height, int samples = 1, ScreenRect? region = null, Action<ScreenRect?>? setClip = null)
    {
        var resized = _target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height;
        if (resized)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
        }
        if (samples > 1 && (resized || _msaaSamples != samples || _msaaFramebuffer == 0))
        {
            Gl.DeleteMultisampleTarget(_msaaFramebuffer, _msaaColour);
            (_msaaFramebuffer, _msaaColour) = Gl.CreateMultisampleTarget(width, height, samples);
            _msaaSamples = _msaaFramebuffer == 0 ? 0 : samples;
        }
        if (samples > 1 && _msaaFramebuffer == 0) return false;
        Raylib.BeginTextureMode(_target);
        // The texture mode's viewport and projection hold for the multisampled buffer too: it has the same size.
        if (samples > 1) Gl.BindFramebuffer(Gl.Framebuffer, _msaaFramebuffer);
        _drawingMultisampled = samples > 1;
        // A redraw of one region clears only it (a clear keeps to the scissor box) and keeps the rest.
        if (region != null) setClip?.Invoke(region);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    private bool _drawingMultisampled;

    /// <summary>Goes back to the screen; <paramref name="covered"/> is where the draws landed (see <see cref="UiCoverage"/>).</summary>
    public void EndRedraw(List<ScreenRect> covered, ScreenRect? region = null, Action<ScreenRect?>? setClip = null)
    {
        if (_drawingMultisampled)
        {
            Rlgl.DrawRenderBatchActive();
            // A resolve is clipped by the scissor box like any draw: the whole picture, or the region redrawn.
            if (region != null && setClip != null) setClip(region);
            else Rlgl.DisableScissorTest();
            Gl.ResolveColour(_msaaFramebuffer, _target.Id, _target.Texture.Width, _target.Texture.Height);
            Gl.BindFramebuffer(Gl.Framebuffer, _target.Id);
            _drawingMultisampled = false;
        }
        if (region != null) setClip?.Invoke(null);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _covered = covered;
        _valid = _target.Id != 0;
        (_drawn, _next) = (_next, _drawn);
        (_drawnBounds, _nextBounds) = (_nextBounds, _drawnBounds);
        Redraws++;
        if (region != null) PartialRedraws++;
    }

    /// <summary>Pastes the kept picture over the screen and starts recording the next frame.</summary>
    public void Composite()
    {
        _next.Clear();
        _nextBounds.Clear();
        if (!_valid || _covered.Count == 0) return;
        var height = _target.Texture.Height;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var c in _covered)
        {
            // The texture's rows run bottom up: a source of negative height flips it upright.
            var source = new Rectangle(c.X, height - c.Y - c.Height, c.Width, -c.Height);
            Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(c.X, c.Y, c.Width, c.Height), Vector2.Zero, 0, Color.White);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>Drops the kept picture (the next frame draws afresh).</summary>
    public void Forget()
    {
        _valid = false;
        _drawn.Clear();
        _next.Clear();
        _drawnBounds.Clear();
        _nextBounds.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Gl.DeleteMultisampleTarget(_msaaFramebuffer, _msaaColour);
        (_msaaFramebuffer, _msaaColour, _msaaSamples) = (0, 0, 0);
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _valid = false;
    }
}
