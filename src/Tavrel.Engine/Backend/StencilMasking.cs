using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Rendering.Color;

namespace Engine.Backend;

/// <summary>
/// Masked layers through the stencil buffer, and the full-screen quads the renderer
/// paints backgrounds with. Mask surfaces are drawn with depth test but without colour or
/// depth writes, setting stencil 1 wherever they are visible; inside that region the
/// masked background is painted with its depth reset to the far plane, and the masked
/// layers are then drawn where the stencil is 1. raylib batches its own drawing, so the
/// batch is flushed before every GL state change here.
/// </summary>
internal sealed class StencilMasking
{
    private const int MaskValue = 1;
    private readonly ShaderLibrary _shaders;

    /// <summary>Uses the library's gradient program.</summary>
    public StencilMasking(ShaderLibrary shaders) => _shaders = shaders;

    /// <summary>Clears depth and stencil (raylib's own clear leaves the stencil alone).</summary>
    public void ClearDepthAndStencil()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (!Gl.Available)
        {
            Rlgl.ClearScreenBuffers();
            return;
        }
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Gl.Clear(Gl.DepthBufferBit | Gl.StencilBufferBit);
    }

    /// <summary>Clears the stencil only.</summary>
    public void ClearStencil()
    {
        if (!Gl.Available) return;
        Rlgl.DrawRenderBatchActive();
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Gl.Clear(Gl.StencilBufferBit);
    }

    /// <summary>Draws the mask surfaces into the stencil: visible parts only, no colour, no depth.</summary>
    public void MarkMasks(IReadOnlyList<SceneRenderer.DrawItem> masks, Action<SceneRenderer.DrawItem> draw)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Enable(Gl.StencilTest);
        Gl.StencilMask(0xFF);
        Gl.StencilFunc(Gl.Always, MaskValue, 0xFF);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Replace);
        Gl.ColorMask(false);
        Rlgl.DisableDepthMask();
        foreach (var mask in masks) draw(mask);
        Gl.ColorMask(true);
        Rlgl.EnableDepthMask();
        // From here on only the marked region is touched, and the marks stay as they are.
        Gl.StencilFunc(Gl.Equal, MaskValue, 0xFF);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
        Gl.StencilMask(0);
    }

    /// <summary>Paints the masked background inside the marks and pushes their depth to the far plane.</summary>
    public void FillMaskedBackground(Camera camera)
    {
        var bottom = camera.MaskedBackground;
        var top = new Color(bottom.r * 0.55f, bottom.g * 0.62f, bottom.b * 0.8f);
        Gl.DepthFunc(Gl.Always);
        DrawGradient(top, bottom, depth: 1f, writeDepth: true);
        Gl.DepthFunc(Gl.LessOrEqual);
    }

    /// <summary>
    /// Writes the mask surfaces' own depth over the marked region, so that what the
    /// unmasked layers draw later behind a doorway stays hidden behind it.
    /// </summary>
    public void SealMasks(IReadOnlyList<SceneRenderer.DrawItem> masks, Action<SceneRenderer.DrawItem> draw)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.ColorMask(false);
        Gl.DepthFunc(Gl.Always);
        Rlgl.EnableDepthMask();
        foreach (var mask in masks) draw(mask);
        Gl.DepthFunc(Gl.LessOrEqual);
        Gl.ColorMask(true);
    }

    /// <summary>Leaves the masked state: stencil test off, stencil writes on again.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Disable(Gl.StencilTest);
        Gl.StencilMask(0xFF);
    }

    /// <summary>
    /// A full-screen vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>
    /// at a clip depth (−1 near … 1 far); with <paramref name="writeDepth"/> the depth is written
    /// wherever the current stencil and depth functions let it through; with
    /// <paramref name="testDepth"/> alone it fills only where nothing nearer was drawn.
    /// </summary>
    public void DrawGradient(Color top, Color bottom, float depth, bool writeDepth, bool testDepth = false)
    {
        var program = _shaders.Gradient;
        Rlgl.DrawRenderBatchActive();
        if (program == null)
        {
            // Without the program the fill covers the screen whatever was drawn before it.
            if (testDepth) return;
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(),
                ToRaylib(top), ToRaylib(bottom));
            Rlgl.DrawRenderBatchActive();
            return;
        }
        program.Set("topColor", new Vector4(top.r, top.g, top.b, 1f));
        program.Set("bottomColor", new Vector4(bottom.r, bottom.g, bottom.b, 1f));
        program.Set("quadDepth", Math.Clamp(depth, -1f, 0.999999f));
        if (writeDepth || testDepth) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        if (writeDepth) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The fill is opaque: without blending the rasteriser need not read the samples back.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(program.Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private static Raylib_cs.Color ToRaylib(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.r, b.g, b.b, (byte)255);
    }
}
