using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.Tasks;

namespace Tavrel.Mesh;

/// <summary>
/// Draws the current character's body without the triangles that its worn opaque pieces
/// (armour, robes, cloak) cover from every side. When the worn set changes the body is drawn
/// whole again at once; once the set has stayed the same for a few frames (a Randomise or a
/// preset changes many pieces in a row), the covered triangles are worked out anew off the
/// frame thread (<see cref="CoverSolver"/>, in the bind pose), and the answer is used only
/// while the set it was made for is still the one worn.
/// </summary>
public sealed class CoveredSkin : Behaviour
{
    // Frames the worn set must stay unchanged before a solve starts.
    private const int SettleFrames = 10;
    // One thread at the lowest priority: the rasteriser's threads set the frame's pace on
    // every core, and a solve of normal priority beside them makes frames late.
    private readonly CoverSolver _solver = new() { Threads = 1 };
    private int _worn;
    private int _unchangedFor;
    private SkinnedMeshRenderer?[] _bodies = Array.Empty<SkinnedMeshRenderer?>();
    private Task? _solving;
    // Filled by the solve that _solving runs (each solve has its own: a cancelled one may still end).
    private TriangleSubset?[][] _answer = { Array.Empty<TriangleSubset?>() };
    private CancellationTokenSource? _cancel;

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        var config = ConfigManager.Instance?.Config;
        var character = config?.GetCharacter();
        if (config == null || character == null || !character.ActiveInHierarchy) return;
        var bodies = config.GetSkinMesshes();
        var covers = Covers(character, bodies);
        var worn = Signature(bodies, covers);
        if (worn != _worn || !ReferenceEquals(bodies, _bodies))
        {
            // What covered the skin a moment ago may be gone: draw it whole until the new answer.
            Cancel();
            foreach (var body in _bodies) if (body != null) body.DrawnTriangles = null;
            foreach (var body in bodies) if (body != null) body.DrawnTriangles = null;
            _worn = worn;
            _bodies = bodies;
            _unchangedFor = 0;
            return;
        }
        if (_unchangedFor < SettleFrames && ++_unchangedFor == SettleFrames) Start(bodies, covers);
        if (_solving is not { IsCompleted: true } done) return;
        _solving = null;
        if (done.IsFaulted)
        {
            Log.Error($"Covered skin: working out the hidden triangles failed: {done.Exception?.GetBaseException().Message}");
            return;
        }
        if (done.IsCanceled) return;
        var subsets = _answer[0];
        for (var i = 0; i < bodies.Length && i < subsets.Length; i++)
            if (bodies[i] is { Mesh: { } mesh } body && subsets[i] is { } subset && subset.Fits(mesh)) body.DrawnTriangles = subset;
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => Cancel();

    private void Cancel()
    {
        _cancel?.Cancel();
        _cancel = null;
        _solving = null;
    }

    // The character's drawn opaque surfaces other than the body.
    private static List<Renderer> Covers(SceneObject character, SkinnedMeshRenderer?[] bodies)
    {
        var list = character.GetComponentsInChildren<Renderer>();
        list.RemoveAll(r => !r.IsActiveAndEnabled || Array.IndexOf(bodies, r) >= 0 || !Hides(r));
        return list;
    }

    private static bool Hides(Renderer r)
        => r.SharedMaterial is { Transparent: false, Additive: false, IsMask: false, FadeIntoSky: false }
           && MeshOf(r) is { TriangleCount: > 0 };

    private static Engine.Rendering.Mesh? MeshOf(Renderer r) => r switch
    {
        MeshRenderer m => m.Mesh,
        SkinnedMeshRenderer s => s.Mesh,
        _ => null,
    };

    private static int Signature(SkinnedMeshRenderer?[] bodies, List<Renderer> covers)
    {
        var hash = new HashCode();
        foreach (var body in bodies)
        {
            hash.Add(body);
            hash.Add(body?.Mesh);
            hash.Add(body?.Mesh?.Version);
        }
        foreach (var r in covers)
        {
            var mesh = MeshOf(r);
            hash.Add(r);
            hash.Add(mesh);
            hash.Add(mesh?.Version);
            hash.Add(r.SharedMaterial?.DoubleSided);
        }
        return hash.ToHashCode();
    }

    private void Start(SkinnedMeshRenderer?[] bodies, List<Renderer> covers)
    {
        var jobs = bodies.Select(b => b != null ? CoverJob.Capture(b, covers) : null).ToArray();
        if (jobs.All(j => j == null)) return;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        var solver = _solver;
        var answer = new[] { Array.Empty<TriangleSubset?>() };
        _answer = answer;
        // The answer is read only once the task has ended, which publishes it.
        _solving = BackgroundWork.Run(() => answer[0] = jobs.Select(j => j?.Solve(solver, token)).ToArray());
    }
}
