/*
 * Checks which GPU copies UnusedAssets.Release frees once a world of renderers and one texture
 * source has been set up. The Upload helpers give a texture or mesh a fake copy and register it
 * with TrackUpload; the test then compares each fake's Freed flag and the count that Release
 * returns.
 */
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.Engine.Tests.Rendering;

/// <summary>Releasing unused assets frees the GPU copies nothing refers to and keeps the rest.</summary>
[Collection(nameof(UnusedAssetsTests))]
public sealed class UnusedAssetsTests
{
    private sealed class FakeGpuCopy : IGpuResource
    {
        public bool Freed { get; private set; }
        public void Free() => Freed = true;
    }

    private static FakeGpuCopy Upload(Texture2D texture)
    {
        var copy = new FakeGpuCopy();
        texture.GpuData = copy;
        UnusedAssets.TrackUpload(texture);
        return copy;
    }

    private static FakeGpuCopy Upload(Mesh mesh)
    {
        var copy = new FakeGpuCopy();
        mesh.GpuData = copy;
        UnusedAssets.TrackUpload(mesh);
        return copy;
    }

    [Fact]
    public void Frees_only_what_no_renderer_or_source_refers_to()
    {
        // The tracker is static, so copies registered earlier would otherwise add to the counts
        // asserted below.
        UnusedAssets.FreeAll();
        var world = new World();
        var used = new Texture2D(4, 4, "used");
        var onInactiveObject = new Texture2D(4, 4, "inactive");
        var fromSource = new Texture2D(4, 4, "ui");
        var dropped = new Texture2D(4, 4, "dropped");
        var usedMesh = MeshShapes.Quad(1, 1);
        var droppedMesh = MeshShapes.Quad(1, 1);

        var shown = new SceneObject("shown").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = usedMesh;
            r.SharedMaterial = new Material { MainTexture = used };
        });
        // Switched off before the release, yet its texture must stay: being referred to counts,
        // not being shown.
        var hidden = new SceneObject("hidden").AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material { MainTexture = onInactiveObject });
        hidden.SceneObject.SetActive(false);
        var keepUi = fromSource;
        // The source answers with nothing for any other world, so it keeps its texture only in
        // this one.
        UnusedAssets.AddTextureSource(w => w == world ? [keepUi] : []);

        var copies = new[] { used, onInactiveObject, fromSource, dropped }.Select(Upload).ToArray();
        var meshCopies = new[] { usedMesh, droppedMesh }.Select(Upload).ToArray();

        // Two are freed: the dropped texture and the dropped mesh.
        Assert.Equal(2, UnusedAssets.Release(world));
        Assert.Equal(new[] { false, false, false, true }, copies.Select(c => c.Freed));
        Assert.Equal(new[] { false, true }, meshCopies.Select(c => c.Freed));
        Assert.Null(dropped.GpuData);
        Assert.NotNull(used.GpuData);

        // A material swapped away from a texture lets it go on the next release.
        shown.SharedMaterial = new Material();
        // Only the texture named used lost its reference; usedMesh is still held by the renderer,
        // so the count is 1.
        Assert.Equal(1, UnusedAssets.Release(world));
        Assert.True(copies[0].Freed);
        Assert.Equal(0, UnusedAssets.Release(world));
        Assert.NotNull(shown);
    }
}
