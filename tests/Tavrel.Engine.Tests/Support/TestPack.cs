using System.Numerics;
using Engine.Assets;
using Engine.Rendering;

namespace Tavrel.Engine.Tests.Support;

/// <summary>A small bundle source: a platform folder with bundles and the manifest.</summary>
public sealed class TestPack : IDisposable
{
    public TestPack() => Directory.CreateDirectory(PlatformFolder);

    public TempFolder Folder { get; } = new();

    /// <summary>The source base (what the loader manager would set).</summary>
    public string Base => Folder.Combine("AssetBundles") + "/";

    public string PlatformFolder => Folder.Combine("AssetBundles", AssetBundleManager.PlatformName);

    public string BundlePath(string bundle) => Path.Combine(PlatformFolder, bundle);

    public void Write(BundleWriter bundle) => bundle.WriteTo(PlatformFolder);

    public void WriteManifest(params string[] bundles) => BundleWriter.WriteManifest(PlatformFolder, bundles);

    /// <summary>A manager over this pack with its manifest read.</summary>
    public AssetBundleManager Manager()
    {
        var manager = new AssetBundleManager();
        manager.SetSourceBase(Base);
        var init = Pump.Finish(manager.Initialize());
        Assert.Null(init.Error);
        return manager;
    }

    public static Texture2D Checker(int w, int h)
    {
        var t = new Texture2D(w, h, "checker");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 40), (byte)((x + y) % 2 * 255), (byte)(255 - y)));
        return t;
    }

    /// <summary>An opaque texture of random pixels, whose PNG barely compresses (about 4 bytes per pixel).</summary>
    public static Texture2D Noise(int w, int h, int seed = 7)
    {
        var random = new Random(seed);
        var t = new Texture2D(w, h, "noise");
        var pixels = t.Pixels;
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        return t;
    }

    /// <summary>A copy of a PNG whose header claims another size (the image data stays as it was).</summary>
    public static byte[] WithClaimedSize(byte[] png, int width, int height)
    {
        var d = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(d.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(d.AsSpan(20), height);
        return d;
    }

    public static Mesh Triangle(string name = "tri") => new()
    {
        Name = name,
        Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
        Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
        Uv = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY },
        Triangles = new[] { 0, 1, 2 },
        BoneWeights = new[] { BoneWeight4.Single(0), BoneWeight4.Two(0, 1, 0.25f), BoneWeight4.Single(1) },
        BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) },
    };

    public void Dispose() => Folder.Dispose();
}
