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
    private List<UiPaintKey> _drawn = new();
    private List<UiPaintKey> _next = new();
    private RenderTexture2D _target;
    private uint _msaaFramebuffer;
    private uint _msaaColour;
    private int _msaaSamples;
    private bool _valid;
    private List<ScreenRect> _covered = new();

    /// <summary>Pictures drawn into the texture so far (each is a frame the cache could not serve).</summary>
    public int Redraws { get; private set; }

    /// <summary>Notes one draw of the frame being painted.</summary>
    public void Record(in UiPaintKey key) => _next.Add(key);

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
    public bool BeginRedraw(int width, int height, int samples = 1)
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
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    private bool _drawingMultisampled;

    /// <summary>Goes back to the screen; <paramref name="covered"/> is where the draws landed (see <see cref="UiCoverage"/>).</summary>
    public void EndRedraw(List<ScreenRect> covered)
    {
        if (_drawingMultisampled)
        {
            Rlgl.DrawRenderBatchActive();
            // A resolve is clipped by the scissor box like any draw.
            Rlgl.DisableScissorTest();
            Gl.ResolveColour(_msaaFramebuffer, _target.Id, _target.Texture.Width, _target.Texture.Height);
            Gl.BindFramebuffer(Gl.Framebuffer, _target.Id);
            _drawingMultisampled = false;
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _covered = covered;
        _valid = _target.Id != 0;
        (_drawn, _next) = (_next, _drawn);
        Redraws++;
    }

    /// <summary>Pastes the kept picture over the screen and starts recording the next frame.</summary>
    public void Composite()
    {
        _next.Clear();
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
