using Engine.Scene;
using Tavrel.App.Scenes;

namespace Tavrel.App.Commands;

/// <summary>
/// The editor scene run without a window: the same managers, loaders and panels on the
/// content pack, stepped frame by frame (nothing is drawn, so no GL context is needed). Bundle
/// loads finish on other threads, so the steps are paced and bounded by a time limit.
/// </summary>
internal sealed class HeadlessEditor
{
    private readonly World _world = new();
    private EditorScene.Parts? _parts;

    /// <summary>How long one wait may take before it gives up.</summary>
    public TimeSpan Limit { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>The editor's parts (after <see cref="Start"/>).</summary>
    public EditorScene.Parts Parts => _parts ?? throw new InvalidOperationException("the editor has not started");

    /// <summary>Builds the editor on the content pack and waits until every character is loaded; the failure, or null.</summary>
    public string? Start()
    {
        _world.LoadScene(_ => _parts = EditorStageScene.BuildStage());
        if (!StepUntil(() => Parts.Config.IsReady || Parts.Config.HasNoCharacters))
            return "the editor did not finish loading its characters in time";
        if (Parts.Config.HasNoCharacters) return "the content pack gave no character";
        return StepUntil(IsIdle) ? null : "the editor did not settle after loading";
    }

    /// <summary>The loaded characters' folder names, in the order the editor steps through them.</summary>
    public IReadOnlyList<string> Races => Parts.Config.Configs.Select(c => c.folderName).ToList();

    /// <summary>Shows the character of <paramref name="race"/> as the race buttons would; false when it is not loaded or did not settle.</summary>
    public bool SwitchTo(string race)
    {
        var config = Parts.Config;
        for (var i = 0; i < config.Configs.Count && config.Config!.folderName != race; i++)
        {
            config.OnNextCharacter();
            if (!StepUntil(IsIdle)) return false;
        }
        return config.Config!.folderName == race;
    }

    /// <summary>Loads the preset <paramref name="name"/> as its Load button would, and waits until it is restored.</summary>
    public bool Load(string name)
    {
        Parts.Saves.OnLoadClick(name);
        return StepUntil(IsIdle);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; false when the limit passed first.</summary>
    public bool StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow + Limit;
        // A few frames past the point reached, for tasks that end on their next step.
        for (var settled = 0; settled < 3; settled = done() ? settled + 1 : 0)
        {
            if (DateTime.UtcNow > until) return false;
            _world.Step(1 / 60f);
            Thread.Sleep(1);
        }
        return true;
    }

    // Every manager ready, no switch, build or restore running, every slot's texture there.
    private bool IsIdle()
    {
        var p = Parts;
        if (!p.Loader.IsReady || !p.Config.IsReady || p.Config.currentCoroutine != null || !p.Textures.IsReady || !p.Meshes.IsReady) return false;
        if (p.Config.Config?.GetCharacter() is not { ActiveSelf: true }) return false;
        if (p.Meshes.buildCoroutine is { IsDone: false } || p.Saves.IsRestorePending) return false;
        return p.Textures.currentCharacterTextures.Values.All(s => s.IsReady)
            && p.Meshes.GetMeshes().All(s => s.GetMesh() == null || s.IsReady);
    }
}
