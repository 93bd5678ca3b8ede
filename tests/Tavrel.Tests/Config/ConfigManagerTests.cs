/*
 * Checks how ConfigManager loads the characters, walks through them at start-up and switches
 * between them later. Setup writes a catalogue, fills in-memory bundles and gives the manager two
 * FakeStep objects that write to one shared journal, so the journal shows which character reached
 * which step and in what order. Nothing moves until the world is stepped, so a test first calls
 * StepUntilReady and then makes its requests, except where it looks at the time before the manager
 * is ready. Start-up itself adds two journal entries and one change per character, and later
 * counts build on that.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.Services;
using Tavrel.Tests.Loading;

namespace Tavrel.Tests.Config;

public class ConfigManagerTests
{
    /// <summary>
    /// Owns the world and everything in it, so each test holds it in a using declaration.
    /// </summary>
    private sealed class Setup : IDisposable
    {
        public readonly LoadingWorld w = new();
        public readonly List<string> journal = new();
        /// <summary>
        /// Both finish within a single call until a test raises their frames, which is how a switch
        /// is kept open long enough to interrupt.
        /// </summary>
        public readonly FakeStep textures, meshes;
        public readonly ConfigManager manager;
        public int changes;
        /// <summary>
        /// For each change, whether the character was already active at the moment the listeners
        /// were told.
        /// </summary>
        public readonly List<bool> shownWhenTold = new();

        public Setup(params string[] races)
        {
            textures = new FakeStep("textures", journal);
            meshes = new FakeStep("meshes", journal);
            w.content.WriteCatalogue(new
            {
                races = races.Select(r => new { race = r, configPath = $"{r}/Configs/{r}", prefabPath = $"{r}/Prefabs/{r}" }).ToArray(),
            });
            // The catalogue path orc/Configs/orc splits into bundle orc and asset orc, so the
            // config and the template share both names and differ only in asset kind.
            foreach (var r in races)
                w.bundles.Add(r, r, AssetKind.Config, LoadingWorld.ConfigAsset(r))
                    .Add(r, r, AssetKind.Template, new ObjectTemplate(r, LoadingWorld.Template("Character " + r)));
            manager = new SceneObject("ConfigManager").AddComponent<ConfigManager>(m => m.steps = new ICharacterStep[] { textures, meshes });
            // Subscribed before the first frame, so the changes made by the start-up walk are
            // counted too.
            manager.OnChangeCharacter += (_, _) =>
            {
                changes++;
                shownWhenTold.Add(manager.Config!.GetCharacter()!.ActiveSelf);
            };
        }

        public void StepUntilReady()
        {
            // The limit of 50 frames turns a manager that never gets ready into a failed assertion
            // instead of an endless loop.
            for (var i = 0; i < 50 && !manager.IsReady; i++) w.Step();
            Assert.True(manager.IsReady);
        }

        /// <summary>
        /// Reads the characters themselves and not the manager's index, so a character left visible
        /// by a switch would show up as a second name.
        /// </summary>
        public string[] Active => manager.Configs.Where(c => c.GetCharacter()!.ActiveSelf).Select(c => c.folderName).ToArray();

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void Start_up_walks_through_every_character_ending_on_the_first_shown()
    {
        using var s = new Setup("orc", "elf", "human");
        s.StepUntilReady();
        // The walk begins after the character to be shown and wraps round to it: with index 0 of
        // three it goes 1, 2, 0. Each character passes both steps before the next one starts.
        Assert.Equal(
            new[] { "textures elf", "meshes elf", "textures human", "meshes human", "textures orc", "meshes orc" },
            s.journal);
        Assert.Equal(3, s.changes);
        // Listeners hear of a change while the new character is still hidden.
        Assert.All(s.shownWhenTold, Assert.False);
        Assert.Equal(0, s.manager.CurrentConfigIndex);
        Assert.Equal(new[] { "orc" }, s.Active);
        Assert.Equal(new[] { "orc", "elf", "human" }, s.manager.Configs.Select(c => c.folderName));
        Assert.Equal("Character orc", s.manager.Config!.GetCharacter()!.Name);
    }

    /// <summary>
    /// With elf at index 1 the walk is 2, 0, 1. An unknown name such as troll falls back to index 0
    /// and gives the same walk as no name.
    /// </summary>
    [Theory]
    [InlineData("elf", new[] { "human", "orc", "elf" }, "elf")]
    [InlineData("troll", new[] { "elf", "human", "orc" }, "orc")]
    public void The_walk_ends_on_the_character_asked_to_be_shown_first_or_on_the_first(string first, string[] walk, string shown)
    {
        using var s = new Setup("orc", "elf", "human");
        // Set after the component exists but before any frame, which is early enough for the walk
        // to use it.
        s.manager.firstRace = first;
        s.StepUntilReady();
        Assert.Equal(walk.SelectMany(r => new[] { "textures " + r, "meshes " + r }), s.journal);
        Assert.Equal(new[] { shown }, s.Active);
    }

    [Fact]
    public void SwitchTo_switches_by_name_as_the_buttons_do_and_refuses_an_unknown_name()
    {
        using var s = new Setup("orc", "elf", "human");
        // A known name is refused as well while the manager is not ready.
        Assert.False(s.manager.SwitchTo("elf"));
        s.StepUntilReady();
        s.journal.Clear();
        Assert.True(s.manager.SwitchTo("human"));
        // Asking for the character already shown succeeds but applies nothing, as the single pair
        // in the journal below proves.
        Assert.True(s.manager.SwitchTo("human"));
        Assert.False(s.manager.SwitchTo("troll"));
        Assert.Equal(new[] { "human" }, s.Active);
        Assert.Equal(new[] { "textures human", "meshes human" }, s.journal);
        Assert.True(s.manager.HasCharacter("orc"));
        // No frame was stepped since the request: with steps that take no frames the switch is
        // over when the call returns.
        Assert.False(s.manager.IsSwitching);
    }

    [Fact]
    public void Next_and_previous_wrap_around_at_both_ends()
    {
        using var s = new Setup("orc", "elf", "human");
        s.StepUntilReady();
        s.manager.OnPrevCharacter();
        Assert.Equal(2, s.manager.CurrentConfigIndex);
        Assert.Equal(new[] { "human" }, s.Active);
        s.manager.OnNextCharacter();
        Assert.Equal(0, s.manager.CurrentConfigIndex);
        Assert.Equal(new[] { "orc" }, s.Active);
        // Three changes from the start-up walk and one for each of the two switches.
        Assert.Equal(5, s.changes);
    }

    [Fact]
    public void With_one_character_the_walk_applies_it_once_and_switching_does_nothing()
    {
        using var s = new Setup("orc");
        s.StepUntilReady();
        Assert.Equal(new[] { "textures orc", "meshes orc" }, s.journal);
        // With one character, next and previous both lead back to index 0, so neither may raise a
        // change or touch the journal.
        s.manager.OnNextCharacter();
        s.manager.OnPrevCharacter();
        s.w.Step();
        Assert.Equal(1, s.changes);
        Assert.Equal(0, s.manager.CurrentConfigIndex);
        Assert.Equal(new[] { "orc" }, s.Active);
    }

    [Fact]
    public void Two_quick_requests_stop_the_first_switch_and_tell_the_listeners_once()
    {
        using var s = new Setup("orc", "elf", "human");
        s.StepUntilReady();
        // Keeps the switch to elf waiting in its texture step when the second request arrives one
        // frame later.
        s.textures.frames = 3;
        s.manager.OnNextCharacter();
        s.w.Step();
        s.manager.OnNextCharacter();
        for (var i = 0; i < 10; i++) s.w.Step();
        // The second request counts on from elf, although that switch never finished: 0 to 1, then
        // 1 to 2.
        Assert.Equal(2, s.manager.CurrentConfigIndex);
        // Three from the walk and one for human. The switch to elf was stopped before it could
        // tell anyone, and the six walk entries are skipped in the journal below.
        Assert.Equal(4, s.changes);
        Assert.Equal(new[] { "human" }, s.Active);
        Assert.Null(s.manager.currentCoroutine);
        // The stopped switch never reached the mesh manager.
        Assert.Equal(new[] { "textures elf", "textures human", "meshes human" }, s.journal.Skip(6));
    }

    [Fact]
    public void Requests_during_the_start_up_walk_are_ignored()
    {
        using var s = new Setup("orc", "elf", "human");
        // Three characters at two frames each need at least six frames, so all four rounds of
        // requests fall inside the walk.
        s.textures.frames = 2;
        for (var i = 0; i < 4; i++)
        {
            s.w.Step();
            s.manager.OnNextCharacter();
            s.manager.OnPrevCharacter();
        }
        s.StepUntilReady();
        Assert.Equal(3, s.changes);
        Assert.Equal(new[] { "orc" }, s.Active);
    }

    [Fact]
    public void Without_any_character_the_manager_says_so_and_stays_not_ready()
    {
        using var s = new Setup();
        using var log = Log.Capture();
        for (var i = 0; i < 5; i++) s.w.Step();
        Assert.True(s.manager.HasNoCharacters);
        Assert.False(s.manager.IsReady);
        // Five frames have passed, yet the error is logged just once.
        Assert.Contains("No character", Assert.Single(log.Errors));
        // A request with nothing to switch to must not throw, neither in the call nor in the frame
        // after it.
        s.manager.OnNextCharacter();
        s.w.Step();
    }

    [Fact]
    public void A_second_config_manager_destroys_its_own_object()
    {
        using var s = new Setup("orc");
        var second = new SceneObject("Another").AddComponent<ConfigManager>();
        // The second component gives way as soon as it is added, without waiting for a frame, and
        // Instance stays with the first.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(s.manager, ConfigManager.Instance);
    }
}
