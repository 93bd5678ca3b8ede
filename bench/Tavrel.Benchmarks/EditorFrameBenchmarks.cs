using BenchmarkDotNet.Attributes;
using Engine.Backend;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Tavrel.App.Commands;
using Tavrel.App.Scenes;
using Tavrel.Content.Pack;

namespace Tavrel.Benchmarks;

/// <summary>
/// The editor as a user starts it, in a real 1280×720 window with four samples per pixel
/// (run under xvfb-run on a machine without a GPU), on the default pack, with the first
/// character fully dressed through the panel's buttons: a frame of the dressed editor with
/// its whole UI, a texture step (one skin layer to its next variant, with every frame until
/// the skin atlas is merged and drawn), an armour step (one slot to its next piece, with
/// every frame until the build is over and the new look drawn), and Randomise (the button
/// clicked, every frame until both managers are ready). The longest single frame of the
/// edits and the most frames one took are printed when the benchmark ends, as
/// "longest_frame_ms: X" and "most_frames: N".
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class EditorFrameBenchmarks
{
    private WindowHost _host = null!;
    private DressedEditor _editor = null!;
    private World _world = null!;
    private MeshManager _meshes = null!;
    private TextureManager _textures = null!;
    private RandomBtn _random = null!;
    private MeshType[] _slots = Array.Empty<MeshType>();
    private int _step;
    private int _textureStep;
    private double _longest;
    private int _mostFrames;

    /// <summary>Builds (or reuses) the default pack, opens the window and dresses the character.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _editor = DressedEditor.Open();
        _host = _editor.Host;
        _world = _editor.World;
        _meshes = _world.FindAll<MeshManager>().Single();
        _textures = _world.FindAll<TextureManager>().Single();
        _random = _world.FindAll<RandomBtn>().Single();
        _slots = _meshes.GetMeshes().Select(s => s.MeshType).ToArray();
    }

    /// <summary>One frame of the dressed editor with its whole UI.</summary>
    [Benchmark(Baseline = true)]
    public void DressedFrame() => _host.RunFrame(_world);

    // The painted layers stepped in turn (each a layer of the skin atlas).
    private static readonly TextureType[] Layers = [TextureType.Hair, TextureType.Beard, TextureType.Eyebrow, TextureType.Scar];

    /// <summary>A skin layer stepped to its next variant, and every frame until the new look is drawn.</summary>
    [Benchmark]
    public void TextureStep()
    {
        _textures.OnNextTexture(new[] { Layers[_textureStep++ % Layers.Length] }, null);
        Settle();
    }

    /// <summary>An armour slot stepped to its next piece, and every frame until the new look is drawn.</summary>
    [Benchmark]
    public void ArmourStep()
    {
        _meshes.OnNextMesh(new[] { _slots[_step++ % _slots.Length] });
        Settle();
    }

    /// <summary>Randomise clicked, and every frame until the new look is drawn.</summary>
    [Benchmark]
    public void Randomise()
    {
        _random.OnPointerClick(new PointerClick(_random.SceneObject, default, 0));
        Settle();
    }

    /// <summary>Prints the longest frame seen and closes the window.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"longest_frame_ms: {_longest:F1}");
        Console.WriteLine($"most_frames: {_mostFrames}");
        _editor.Dispose();
    }

    // Frames until both managers are ready, then one more that draws the finished look.
    private void Settle()
    {
        var frames = 1;
        for (; ; frames++)
        {
            Frame();
            if (_textures.IsReady && _meshes.IsReady && _meshes.buildCoroutine is null or { IsDone: true }) break;
            if (frames > 3000) throw new InvalidOperationException("an edit did not finish");
        }
        Frame();
        _mostFrames = Math.Max(_mostFrames, frames + 1);
    }

    private void Frame()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        _host.RunFrame(_world);
        _longest = Math.Max(_longest, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
}
