using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;
using Tavrel.Content.Pack;
using Tavrel.Content.Painting;

namespace Tavrel.Benchmarks;

/// <summary>
/// The default pack's generator: one race's skin texture (1024², the largest job), a torso
/// overlay, the body mesh of a race, and the whole small test pack composed in memory (every
/// slot present, two variants and colours). The full pack is about 30 times the small one's
/// texture work; `content build` prints its wall-clock time.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ContentBenchmarks
{
    private BodyModel _body = null!;
    private PositionMap _positions = null!;
    private SurfaceLight _light = null!;

    /// <summary>Builds the human figure once.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _body = new BodyModel(RaceShape.Human);
        _positions = PositionMap.Of(_body);
        _light = SurfaceLight.Of(_body);
    }

    /// <summary>Baking the human figure's painted light (once per race in a build).</summary>
    [Benchmark]
    public SurfaceLight BakeLight() => SurfaceLight.Of(_body);

    /// <summary>A weathered skin texture of the human.</summary>
    [Benchmark]
    public Color32[] SkinTexture() => SkinPainter.Paint(_body, _positions, _light, 2, 1);

    /// <summary>The quilted torso overlay (1024 × 512).</summary>
    [Benchmark]
    public Color32[] TorsoOverlay() => OverlayPainter.Paint(TextureType.Torso, 3, 1);

    /// <summary>The human's skinned body mesh from its surface parts.</summary>
    [Benchmark]
    public global::Engine.Rendering.Mesh BodyMesh() => new MeshBuilder().AddRange(_body.Body).Build("Body", _body.Skeleton.BindPoses());

    /// <summary>The small pack, bundles and catalogue, in memory.</summary>
    [Benchmark]
    public int SmallPack() => new ContentPackBuilder(PackOptions.Small).Compose().Textures;
}
