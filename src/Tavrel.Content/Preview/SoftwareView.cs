using System.Numerics;
using Engine.Rendering;

namespace Tavrel.Content.Preview;

/// <summary>
/// A small z-buffered rasteriser for looking at generated meshes without a window: it
/// draws textured, lit triangles into a pixel buffer (rows from the bottom). It serves the
/// contact sheets; the program itself draws with the engine's renderer.
/// </summary>
public sealed class SoftwareView
{
    private readonly float[] _depth;

    /// <summary>Creates a view of a size, cleared to a background colour.</summary>
    public SoftwareView(int width, int height, Color32 background)
    {
        Width = width;
        Height = height;
        Pixels = Enumerable.Repeat(background, width * height).ToArray();
        _depth = Enumerable.Repeat(float.MaxValue, width * height).ToArray();
    }

    /// <summary>The width in pixels.</summary>
    public int Width { get; }
    /// <summary>The height in pixels.</summary>
    public int Height { get; }
    /// <summary>The image, rows from the bottom.</summary>
    public Color32[] Pixels { get; }

    /// <summary>
    /// Draws a mesh moved by <paramref name="model"/>, seen through an orthographic camera
    /// turned by <paramref name="yaw"/> about the vertical, framing <paramref name="center"/>
    /// with <paramref name="pixelsPerMetre"/>. Texels with alpha below half are skipped.
    /// </summary>
    public void Draw(global::Engine.Rendering.Mesh mesh, Color32[] texture, int texWidth, int texHeight, Matrix4x4 model, float yaw, Vector3 center, float pixelsPerMetre)
    {
        var view = Matrix4x4.CreateTranslation(-center) * Matrix4x4.CreateRotationY(yaw);
        var light = Vector3.Normalize(new Vector3(0.4f, 0.7f, 0.6f));
        var n = mesh.Vertices.Length;
        var screen = new Vector3[n];
        var normals = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var p = Vector3.Transform(Vector3.Transform(mesh.Vertices[i], model), view);
            screen[i] = new Vector3(Width / 2f + p.X * pixelsPerMetre, Height / 2f + p.Y * pixelsPerMetre, -p.Z);
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(Vector3.TransformNormal(mesh.Normals[i], model), view));
        }
        var viewLight = Vector3.Normalize(Vector3.TransformNormal(light, Matrix4x4.CreateRotationY(yaw)));
        for (var t = 0; t + 2 < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            var area = Edge(screen[a], screen[b], screen[c]);
            if (area <= 0) continue;
            Fill(screen[a], screen[b], screen[c], a, b, c, area, mesh, normals, texture, texWidth, texHeight, viewLight);
        }
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private void Fill(Vector3 pa, Vector3 pb, Vector3 pc, int a, int b, int c, float area, global::Engine.Rendering.Mesh mesh, Vector3[] normals, Color32[] tex, int tw, int th, Vector3 light)
    {
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        var maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        var maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0);
                var w0 = Edge(pb, pc, p) / area;
                var w1 = Edge(pc, pa, p) / area;
                var w2 = Edge(pa, pb, p) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var z = w0 * pa.Z + w1 * pb.Z + w2 * pc.Z;
                var i = y * Width + x;
                if (z >= _depth[i]) continue;
                var uv = w0 * mesh.Uv[a] + w1 * mesh.Uv[b] + w2 * mesh.Uv[c];
                var tx = Math.Clamp((int)(uv.X * tw), 0, tw - 1);
                var ty = Math.Clamp((int)(uv.Y * th), 0, th - 1);
                var texel = tex[ty * tw + tx];
                if (texel.a < 128) continue;
                var nrm = Vector3.Normalize(w0 * normals[a] + w1 * normals[b] + w2 * normals[c]);
                var lit = 0.35f + 0.75f * MathF.Max(0, Vector3.Dot(nrm, light));
                _depth[i] = z;
                Pixels[i] = new Color32(Clamp(texel.r * lit), Clamp(texel.g * lit), Clamp(texel.b * lit), 255);
            }
        }
    }

    private static byte Clamp(float v) => (byte)Math.Clamp((int)v, 0, 255);
}
