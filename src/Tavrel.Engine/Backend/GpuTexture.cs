using Engine.Rendering;
using Engine.Services;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Backend;

/// <summary>
/// The GPU copy of a texture. It is made when the texture is first drawn and refreshed
/// when the texture's version moves on (after <c>Apply</c>). Atlases stay crisp through
/// mipmaps with trilinear and anisotropic filtering (at the level
/// <see cref="AnisotropyLevel"/> chooses for the renderer); painted charts carry gutters so
/// the smaller levels do not bleed.
/// </summary>
internal sealed unsafe class GpuTexture : IGpuResource
{
    private static int s_anisotropy;

    // Freed textures at least this large (in pixels) are kept for the next upload of the
    // same size: an atlas is remade after every edit, and filling a texture object that
    // already has its levels costs a fraction of making one (on the software rasteriser
    // here about 4 ms instead of 10–14 ms for 1024 × 1024 with mipmaps).
    private const int SpareMinPixels = 256 * 256;
    private const int MaxSpares = 4;
    private const long MaxSpareBytes = 48L * 1024 * 1024;
    private static readonly List<RlTexture> Spares = new();

    private GpuTexture(RlTexture texture, int version)
    {
        Texture = texture;
        Version = version;
    }

    /// <summary>The raylib texture.</summary>
    public RlTexture Texture { get; private set; }

    /// <summary>The texture version this copy shows.</summary>
    public int Version { get; private set; }

    /// <summary>Uploads since the program started (to show re-uploads in figures).</summary>
    public static int Uploads { get; private set; }

    /// <summary>raylib's 1×1 white texture, for materials without a texture.</summary>
    public static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The GPU copy of a texture, uploaded or refreshed as needed.</summary>
    public static RlTexture Resolve(EngineTexture? texture)
    {
        if (texture == null) return White;
        if (texture.GpuData is GpuTexture gpu)
        {
            if (gpu.Version != texture.Version) gpu.Refresh(texture);
            return gpu.Texture;
        }
        gpu = Upload(texture);
        texture.GpuData = gpu;
        UnusedAssets.TrackUpload(texture);
        return gpu.Texture;
    }

    /// <summary>
    /// The anisotropic filtering level of mipmapped textures, chosen once from the renderer
    /// of the first GL context (one line in the log says which and why). Needs a context.
    /// </summary>
    public static int Anisotropy
    {
        get
        {
            if (s_anisotropy == 0)
            {
                var renderer = Gl.Renderer();
                var setting = Environment.GetEnvironmentVariable(AnisotropyLevel.OverrideVariable);
                s_anisotropy = AnisotropyLevel.Choose(renderer, setting);
                Log.Info($"textures: anisotropic filtering {s_anisotropy}x on {renderer ?? "an unknown renderer"}"
                    + (string.IsNullOrWhiteSpace(setting) ? "" : $" ({AnisotropyLevel.OverrideVariable}={setting})"));
            }
            return s_anisotropy;
        }
    }

    /// <summary>Texture objects kept for reuse (for figures and tests).</summary>
    public static int SpareCount => Spares.Count;

    /// <inheritdoc />
    public void Free()
    {
        if (Texture.Id != 0) KeepOrUnload(Texture);
        Texture = default;
    }

    /// <summary>Unloads every kept texture object (the window is closing).</summary>
    public static void FreeSpares()
    {
        foreach (var spare in Spares) Rlgl.UnloadTexture(spare.Id);
        Spares.Clear();
    }

    // Keeps a large freed texture for reuse, the oldest spares giving way; unloads the rest.
    private static void KeepOrUnload(RlTexture texture)
    {
        if (texture.Width * texture.Height < SpareMinPixels)
        {
            Rlgl.UnloadTexture(texture.Id);
            return;
        }
        Spares.Add(texture);
        while (Spares.Count > MaxSpares || Spares.Sum(Bytes) > MaxSpareBytes)
        {
            Rlgl.UnloadTexture(Spares[0].Id);
            Spares.RemoveAt(0);
        }
    }

    // The memory of a texture with all its levels (a third more than the top level).
    private static long Bytes(RlTexture t) => 4L * t.Width * t.Height * (t.Mipmaps > 1 ? 4 : 3) / 3;

    private static GpuTexture Upload(EngineTexture texture)
    {
        var spare = Spares.FindIndex(t => t.Width == texture.Width && t.Height == texture.Height && (t.Mipmaps > 1) == texture.MipMaps);
        if (spare >= 0)
        {
            var reused = new GpuTexture(Spares[spare], texture.Version - 1);
            Spares.RemoveAt(spare);
            reused.Refresh(texture);
            return reused;
        }
        // Rows are stored bottom-up, and texture coordinates put v = 0 at the bottom, so the
        // first uploaded row is the one sampled at v = 0: no flip is needed.
        var pixels = texture.Pixels;
        uint id;
        fixed (Color32* p = pixels)
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var rl = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var gpu = new GpuTexture(rl, texture.Version);
        gpu.FinishLevels(texture);
        Uploads++;
        return gpu;
    }

    private void Refresh(EngineTexture texture)
    {
        var pixels = texture.Pixels;
        fixed (Color32* p = pixels)
            Rlgl.UpdateTexture(Texture.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
        FinishLevels(texture);
        Version = texture.Version;
        Uploads++;
    }

    private void FinishLevels(EngineTexture texture)
    {
        var rl = Texture;
        if (texture.MipMaps && !WriteLevels(ref rl, texture)) Raylib.GenTextureMipmaps(ref rl);
        var filter = !texture.Smooth ? TextureFilter.Point : rl.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear;
        Raylib.SetTextureFilter(rl, filter);
        // Set either way: a reused texture object keeps whatever its last texture had.
        if (rl.Mipmaps > 1) Rlgl.TextureParameters(rl.Id, Rlgl.TEXTURE_FILTER_ANISOTROPIC, texture.Smooth && texture.Anisotropic ? Anisotropy : 1);
        Texture = rl;
    }

    // Writes the levels the texture was handed over with, instead of having the GPU make
    // them: on a software rasteriser that takes the threads that draw the frame, about
    // 7 ms for a 2048 × 2048 atlas. False when the texture has none (or none of its size).
    private static bool WriteLevels(ref RlTexture rl, EngineTexture texture)
    {
        var levels = texture.MipLevels;
        if (levels == null || levels.Length != MipChain.LevelsBelow(texture.Width, texture.Height) || !Gl.TextureLevelsAvailable) return false;
        // A texture object made with its levels keeps them; one made with its top level only gets them now.
        var define = rl.Mipmaps <= 1;
        for (var i = 0; i < levels.Length; i++)
        {
            var (w, h) = MipChain.SizeOf(texture.Width, texture.Height, i + 1);
            if (levels[i].Length != w * h) return false;
            fixed (Color32* p = levels[i])
                Gl.WriteTextureLevel(rl.Id, i + 1, w, h, p, define);
        }
        rl.Mipmaps = levels.Length + 1;
        return true;
    }
}
