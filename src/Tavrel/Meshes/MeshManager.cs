using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using Tavrel.FX;
using Tavrel.Mesh;

namespace Tavrel;

/// <summary>
/// Owns every character's armour and effect slots, knows the current character, and builds
/// the armour atlas: one 2048 × 2048 texture holding the current texture of every worn armour
/// mesh as one block at its slot's merge order, so that all worn armour is drawn with one
/// material. Also carries the armour editing operations of the editor's controls.
/// </summary>
public partial class MeshManager : Behaviour
{
    /// <summary>The side of the armour atlas in pixels.</summary>
    public const int AtlasSize = 2048;

    /// <summary>The folder name of the character applied last.</summary>
    public string characterRace = "";

    /// <summary>The armour slots of every character applied so far, by race.</summary>
    public Dictionary<string, OrderedDictionary<MeshType, AbstractMesh?>> characterMeshes = new();

    /// <summary>The current character's armour slots, in the order of its config.</summary>
    public OrderedDictionary<MeshType, AbstractMesh?> currentCharacterMeshes = new();

    /// <summary>The effect slots of every character applied so far, by race.</summary>
    public Dictionary<string, OrderedDictionary<FXType, AbstractFXMesh?>> characterFxMeshes = new();

    /// <summary>The current character's effect slots, in the order of its config.</summary>
    public OrderedDictionary<FXType, AbstractFXMesh?> currentCharacterFxMeshes = new();

    /// <summary>The current character's armour slots in map order (not sorted: placement is by merge order alone).</summary>
    public AbstractMesh[] sortMeshes = Array.Empty<AbstractMesh>();

    /// <summary>The current armour atlas.</summary>
    public Texture2D? armorTexture;

    /// <summary>An optional preview of the armour atlas, set in the scene.</summary>
    public RawImage? armorRawImage;

    /// <summary>The build last started by an editing operation, or null.</summary>
    public TaskHandle? buildCoroutine;

    /// <summary>Block width in pixels.</summary>
    public int meshTextureWidth = 512;

    /// <summary>Block height in pixels.</summary>
    public int meshTexturHeight = 512;

    /// <summary>W × H transparent black pixels, written for a slot that took its mesh off mid-build.</summary>
    public Color32[] emptyPixels = Array.Empty<Color32>();

    /// <summary>A mesh loader to use instead of the loader manager's (tests).</summary>
    internal IMeshLoader? MeshLoaderOverride { get; set; }

    /// <summary>The registered mesh manager of the current world, or null.</summary>
    public static MeshManager? Instance => SceneSingleton<MeshManager>.Instance;

    /// <summary>False until the first config application has finished; true from then on.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The slots that wore a mesh when the last build began, in <see cref="sortMeshes"/> order.</summary>
    public List<AbstractMesh> SelectedMeshes { get; private set; } = new();

    /// <inheritdoc />
    protected override void OnWake()
    {
        if (!SceneSingleton<MeshManager>.Register(this)) return;
        characterMeshes = new();
        characterFxMeshes = new();
        SelectedMeshes = new();
        IsReady = false;
    }

    /// <summary>
    /// Makes <paramref name="config"/>'s character current: creates its slots on first use
    /// (kept, with their choices, for the rest of the run), waits until every armour slot
    /// has loaded, and builds its armour atlas.
    /// </summary>
    public IEnumerator ApplyConfig(Config config)
    {
        // Run as the manager's own task so that a fault in it is seen here, whoever started
        // the application: a failed first application must not hold start-up for good.
        var applying = StartTask(Applying(config));
        applying.WhenFailed(_ => ApplyFailed(config));
        yield return applying;
    }

    private IEnumerator Applying(Config config)
    {
        var loader = MeshLoaderOverride ?? LoaderManager.Instance?.MeshLoader;
        characterRace = config.folderName;
        if (!characterMeshes.ContainsKey(characterRace) && loader != null)
        {
            var slots = new OrderedDictionary<MeshType, AbstractMesh?>();
            foreach (var entry in config.availableMeshes)
                slots[entry.mesh] = MeshFactory.Create(loader, entry, config);
            characterMeshes[characterRace] = slots;
        }
        if (!characterFxMeshes.ContainsKey(characterRace) && loader != null)
        {
            var slots = new OrderedDictionary<FXType, AbstractFXMesh?>();
            foreach (var entry in config.availableFxMeshes)
                slots[entry.mesh] = FxMeshFactory.Create(loader, entry, config);
            characterFxMeshes[characterRace] = slots;
        }
        currentCharacterMeshes = characterMeshes.GetValueOrDefault(characterRace) ?? new();
        currentCharacterFxMeshes = characterFxMeshes.GetValueOrDefault(characterRace) ?? new();
        sortMeshes = currentCharacterMeshes.Values.OfType<AbstractMesh>().ToArray();

        foreach (var slot in sortMeshes)
            while (!slot.IsReady) yield return null;

        emptyPixels = new Color32[meshTextureWidth * meshTexturHeight];
        var blank = new Texture2D(meshTextureWidth, meshTexturHeight, "Armour atlas");
        blank.SetPixels32(emptyPixels);
        blank.Apply();
        armorTexture = blank;

        yield return StartBuild();

        // The armour always takes the family the character is shown in. The texture manager has
        // already recorded that family for the race by now, so testing its record would leave a
        // newly made character's armour in its templates' materials (drawn lit while the
        // shader menu says Unlit) until the user next picked a family.
        if (TextureManager.Instance is { } textures) SetShader(textures.CurrentCharacterShader);
        IsReady = true;
    }

    /// <summary>
    /// Composes the armour atlas from the worn slots' current textures once every worn slot
    /// is ready, and gives it to the worn meshes. Does nothing before the first application.
    /// </summary>
    private IEnumerator BuildTexture()
    {
        if (!IsReady) yield break;
        SelectedMeshes.Clear();
        foreach (var slot in sortMeshes)
        {
            if (slot.GetMesh() == null) continue;
            SelectedMeshes.Add(slot);
            while (!slot.IsReady) yield return null;
        }

        var atlas = NextAtlas();
        // Handed out only once written, so a build that fails keeps the atlas the armour shows.
        if (WriteBlocks(atlas) is { } levels) atlas.ApplyWithLevels(levels);
        else atlas.Apply();
        armorTexture = atlas;
        if (SelectedMeshes.Count > 0)
        {
            if (armorRawImage != null)
            {
                armorRawImage.Texture = atlas;
                armorRawImage.Enabled = true;
            }
            UpdateModelRenderers();
        }
        else if (armorRawImage != null)
        {
            armorRawImage.Enabled = false;
            armorRawImage.Texture = atlas;
        }
    }

    // Each build hands out a new atlas, but the pixels of the one two builds back are
    // recycled: nothing shown refers to it any more (worn meshes and the preview moved on to
    // its successor), and a fresh 16 MiB array per edit would cost more than the merge itself
    // and keep the collector busy.
    private Texture2D NextAtlas()
    {
        var recycled = _spareAtlas;
        _spareAtlas = _lastBuiltAtlas;
        Texture2D atlas;
        if (recycled != null && recycled != armorTexture && recycled != _spareAtlas)
        {
            atlas = recycled;
        }
        else
        {
            atlas = Texture2D.CreateUncleared(AtlasSize, AtlasSize, "Armour atlas");
        }
        _lastBuiltAtlas = atlas;
        return atlas;
    }

    private Texture2D? _lastBuiltAtlas;
    private Texture2D? _spareAtlas;

    // Blocks nobody wears are made transparent, since a recycled or uncleared atlas would
    // show whatever it held; when the blocks do not tile the atlas the rest is cleared first.
    // Blocks of a power-of-two size tile every smaller level of the atlas too: each block's
    // levels (made once per texture, see MipChain.Of) are copied in beside its pixels, and
    // the atlas's levels returned; null when the blocks do not tile it so.
    private Color32[][]? WriteBlocks(Texture2D atlas)
    {
        var perRow = AtlasSize / meshTextureWidth;
        var tiles = meshTextureWidth == meshTexturHeight && perRow * meshTextureWidth == AtlasSize;
        var levels = tiles && System.Numerics.BitOperations.IsPow2(meshTextureWidth) ? MipChain.Allocate(AtlasSize, AtlasSize, atlas.MipLevels) : null;
        var blockLevels = levels == null ? 0 : MipChain.LevelsBelow(meshTextureWidth, meshTexturHeight);
        if (!tiles) Array.Clear(atlas.Pixels);
        var blocks = new Dictionary<int, Color32[]>();
        if (tiles)
            for (var order = 0; order < perRow * perRow; order++) blocks[order] = emptyPixels;
        // The pixels are gathered here, on the main thread, since reading a slot may fill its
        // cache; the copies into disjoint blocks then run on all cores, on the helpers
        // the skin merge keeps awake rather than the thread pool that content loads keep busy.
        foreach (var slot in SelectedMeshes) blocks[slot.MergeOrder] = BlockPixels(slot);
        var work = blocks.ToArray();
        void Copy(int i)
        {
            var (x, y) = BlockOrigin(work[i].Key);
            atlas.SetPixels32(x, y, meshTextureWidth, meshTexturHeight, work[i].Value);
            if (levels == null) return;
            var own = MipChain.Of(work[i].Value, meshTextureWidth, meshTexturHeight);
            for (var k = 1; k <= blockLevels; k++)
            {
                var (side, width) = (meshTextureWidth >> k, AtlasSize >> k);
                for (var row = 0; row < side; row++)
                    own[k - 1].AsSpan(row * side, side).CopyTo(levels[k - 1].AsSpan(((y >> k) + row) * width + (x >> k), side));
            }
        }
        // Blocks of other sizes may overlap or leave the atlas; those are written in order.
        if (tiles) ParallelBands.Shared.Run(work.Length, Copy);
        else for (var i = 0; i < work.Length; i++) Copy(i);
        if (levels == null) return null;
        // The levels smaller than a block mix blocks: they are halved from the last block level.
        for (var k = blockLevels + 1; k <= levels.Length; k++)
        {
            var (above, below) = (AtlasSize >> (k - 1), Math.Max(1, AtlasSize >> k));
            MipChain.Halve(levels[k - 2], above, above, levels[k - 1], below, 0, below);
        }
        return levels;
    }

    /// <summary>The lower-left corner of block <paramref name="order"/>, rows counted from the bottom.</summary>
    public (int X, int Y) BlockOrigin(int order)
    {
        var perRow = AtlasSize / meshTexturHeight;
        var x = meshTextureWidth * (order % perRow);
        var y = AtlasSize - meshTexturHeight * (order * meshTexturHeight / AtlasSize + 1);
        return (x, y);
    }

    // A slot that took its mesh off while the build waited, or whose texture went missing or
    // does not have the block's size, gets an empty block rather than a torn or failed copy.
    private Color32[] BlockPixels(AbstractMesh slot)
    {
        if (slot.GetMesh() == null || slot.Texture is not { IsReady: true, Current: not null } texture) return emptyPixels;
        var pixels = texture.GetPixels32();
        return pixels != null && pixels.Length == emptyPixels.Length ? pixels : emptyPixels;
    }

    /// <summary>
    /// Block <paramref name="order"/> as a texture rectangle of the atlas. Armour meshes are
    /// made for a W × H texture of their own; a renderer given the atlas reads its slot's block
    /// through this rectangle.
    /// </summary>
    public Vector4 BlockRect(int order)
    {
        var (x, y) = BlockOrigin(order);
        return new Vector4(x / (float)AtlasSize, y / (float)AtlasSize, meshTextureWidth / (float)AtlasSize, meshTexturHeight / (float)AtlasSize);
    }

    private void UpdateModelRenderers()
    {
        foreach (var slot in sortMeshes)
        {
            var worn = slot.GetMesh();
            if (worn == null) continue;
            var block = BlockRect(slot.MergeOrder);
            foreach (var renderer in worn.GetComponentsInChildren<Renderer>())
            {
                if (renderer.Material is not { } own) continue;
                own.MainTexture = armorTexture;
                renderer.TextureRect = block;
            }
        }
    }

    /// <summary>Gives every armour mesh of the current character the armour material of <paramref name="shader"/>.</summary>
    public void SetShader(TextureShaderType shader)
    {
        var info = TextureManager.Instance?.GetShaderMaterial(shader);
        if (info?.meshMaterial == null) return;
        info.meshMaterial.MainTexture = armorTexture;
        foreach (var slot in currentCharacterMeshes.Values)
        {
            if (slot?.Meshes == null) continue; // meshes still loading keep their template's material
            var block = BlockRect(slot.MergeOrder);
            // Worn or not: the pieces put away under the holder are switched off, and a piece
            // worn later must draw in the family chosen now.
            foreach (var mesh in slot.Meshes)
                foreach (var renderer in mesh.GetComponentsInChildren<Renderer>(includeInactive: true))
                {
                    renderer.SharedMaterial = info.meshMaterial;
                    renderer.TextureRect = block;
                }
        }
    }

    /// <summary>Gives <paramref name="material"/> to every renderer of every worn armour mesh.</summary>
    public void UpdateMaterial(Material material)
    {
        foreach (var slot in sortMeshes)
        {
            var worn = slot.GetMesh();
            if (worn == null) continue;
            foreach (var renderer in worn.GetComponentsInChildren<Renderer>())
                renderer.SharedMaterial = material;
        }
    }

    /// <summary>The current armour atlas.</summary>
    public Texture2D? GetMergedTexture() => armorTexture;

    /// <summary>The current character's armour slots.</summary>
    public AbstractMesh[] GetMeshes() => sortMeshes;

    /// <summary>A new array of the current character's effect slots.</summary>
    public AbstractFXMesh[] GetFxMeshes() => currentCharacterFxMeshes.Values.OfType<AbstractFXMesh>().ToArray();

    // The armour atlas is always merged at run time.
    private bool IsDynamicTextureAtlas() => false;

    /// <summary>
    /// Puts a preset's armour and effect choices back on the current character and shows
    /// the stored armour atlas (or none) until the next edit rebuilds it; starts no build.
    /// Types this character lacks are passed over.
    /// </summary>
    public void LoadMeshes(Texture2D? meshTexture, Dictionary<MeshType, MeshInfo> meshData, Dictionary<FXType, MeshInfo> fxMeshData)
    {
        RestoreChoices(meshData, fxMeshData);
        armorTexture = meshTexture;
        UpdateModelRenderers();
        // The preview follows the atlas the armour now shows.
        if (armorRawImage != null)
        {
            armorRawImage.Texture = meshTexture;
            armorRawImage.Enabled = meshTexture != null;
        }
    }

    /// <summary>
    /// Puts a preset's armour and effect choices back as <see cref="LoadMeshes"/> does, then
    /// builds the armour atlas from them, for a preset whose stored atlas cannot be shown.
    /// Until the build ends each worn piece draws its own texture, which is what its block of
    /// the atlas will hold. Given <paramref name="colours"/> (an undo's), the armour slots
    /// take those colours before the build.
    /// </summary>
    public void RecomposeMeshes(Dictionary<MeshType, MeshInfo> meshData, Dictionary<FXType, MeshInfo> fxMeshData, IReadOnlyDictionary<MeshType, int>? colours = null)
    {
        RestoreChoices(meshData, fxMeshData);
        // After the mesh choices: a colour wraps by the colours of the mesh worn.
        foreach (var (type, colour) in colours ?? new Dictionary<MeshType, int>())
            Slot(type)?.SetColor(colour);
        OnChangeMesh();
    }

    private void RestoreChoices(Dictionary<MeshType, MeshInfo> meshData, Dictionary<FXType, MeshInfo> fxMeshData)
    {
        foreach (var (type, record) in meshData)
        {
            if (Slot(type) is not { } slot) continue;
            slot.SetMesh(record.selectedMesh);
            slot.SetTexture(record.selectedTexture);
        }
        foreach (var (type, record) in fxMeshData)
            if (currentCharacterFxMeshes.GetValueOrDefault(type) is { } fx) fx.SetMesh(record.selectedMesh);
    }

    /// <summary>Steps each given slot to its next mesh or variant, then rebuilds.</summary>
    public void OnNextMesh(MeshType[] types) => ForEachMesh(types, s => s.MoveNext());

    /// <summary>Steps each given slot back, then rebuilds.</summary>
    public void OnPrevMesh(MeshType[] types) => ForEachMesh(types, s => s.MovePrev());

    /// <summary>Takes off the meshes of the given slots, then rebuilds.</summary>
    public void OnClearMesh(MeshType[] types) => ForEachMesh(types, s => s.Reset());

    /// <summary>Steps the colour of each given slot on, then rebuilds.</summary>
    public void OnNextColor(MeshType[] types) => ForEachMesh(types, s => s.MoveNextColor());

    /// <summary>Steps the colour of each given slot back, then rebuilds.</summary>
    public void OnPrevColor(MeshType[] types) => ForEachMesh(types, s => s.MovePrevColor());

    /// <summary>Sets the colour of each given slot, then rebuilds.</summary>
    public void SetMeshColor(MeshType[] types, int color) => ForEachMesh(types, s => s.SetColor(color));

    /// <summary>Returns each given slot to colour 0, then rebuilds.</summary>
    public void OnClearMeshColor(MeshType[] types) => ForEachMesh(types, s => s.ResetColor());

    /// <summary>
    /// Randomises the given slots; in each group of <paramref name="sameTypes"/> the first
    /// member leads and the others copy its mesh, variant and colour. Rebuilds only when
    /// <paramref name="updateMesh"/> is true.
    /// </summary>
    public void OnRandom(MeshType[] types, MeshType[][]? sameTypes, bool updateMesh)
    {
        if (!IsReady) return;
        var drawn = types.ToList();
        if (sameTypes is { Length: > 0 })
            foreach (var group in sameTypes)
                for (var i = 1; i < group.Length; i++) drawn.Remove(group[i]);
        foreach (var type in drawn)
            if (Slot(type) is { } slot) slot.Shuffle();
        if (sameTypes != null)
        {
            foreach (var group in sameTypes)
            {
                // A group whose leader this character lacks has nothing to copy: its members keep their choice.
                if (group.Length == 0 || Slot(group[0]) is not { } leader) continue;
                for (var i = 1; i < group.Length; i++)
                {
                    if (Slot(group[i]) is not { } member) continue;
                    member.SetMesh(leader.SelectedMesh);
                    member.SetTexture(leader.Texture?.SelectedTexture ?? 0);
                    member.SetColor(leader.Texture?.SelectedColor ?? 0);
                }
            }
        }
        if (updateMesh) OnChangeMesh();
    }

    /// <summary>Shows the next effect mesh of each given effect slot.</summary>
    public void OnNextFX(FXType[] types) => ForEachFx(types, s => s.MoveNext());

    /// <summary>Shows the previous effect mesh of each given effect slot.</summary>
    public void OnPrevFX(FXType[] types) => ForEachFx(types, s => s.MovePrev());

    /// <summary>Hides the effect meshes of the given effect slots.</summary>
    public void OnClearFX(FXType[] types) => ForEachFx(types, s => s.Reset());

    /// <summary>Shows a random effect mesh (or none) in each given effect slot.</summary>
    public void OnRandomFX(FXType[] types) => ForEachFx(types, s => s.Shuffle());

    private AbstractMesh? Slot(MeshType type) => currentCharacterMeshes.GetValueOrDefault(type);

    private void ForEachMesh(MeshType[] types, Action<AbstractMesh> operation)
    {
        if (!IsReady) return;
        foreach (var type in types)
            if (Slot(type) is { } slot) operation(slot);
        OnChangeMesh();
    }

    private void ForEachFx(FXType[] types, Action<AbstractFXMesh> operation)
    {
        if (!IsReady) return;
        foreach (var type in types)
            if (currentCharacterFxMeshes.GetValueOrDefault(type) is { } slot) operation(slot);
    }

    // Of the builds that edits start only the latest runs to its end.
    private void OnChangeMesh()
    {
        if (buildCoroutine is { IsDone: false }) StopTask(buildCoroutine);
        buildCoroutine = null;
        if (_buildsHeld > 0)
        {
            _buildWanted = true;
            return;
        }
        buildCoroutine = StartBuild();
    }

    private int _buildsHeld;
    private bool _buildWanted;

    /// <summary>
    /// Holds back the atlas builds of the operations made until the returned scope ends, and
    /// then starts one build for all of them (when any asked for one). A caller making several
    /// armour operations in a row (the randomiser's mesh step: shuffle, effects, colours) gets
    /// the atlas the last of them would have built, without composing and discarding one per
    /// operation within the same frame.
    /// </summary>
    internal IDisposable HoldBuilds()
    {
        _buildsHeld++;
        return new BuildHold(this);
    }

    private void ReleaseBuilds()
    {
        if (_buildsHeld == 0 || --_buildsHeld > 0 || !_buildWanted) return;
        _buildWanted = false;
        OnChangeMesh();
    }

    private sealed class BuildHold(MeshManager owner) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner.ReleaseBuilds();
        }
    }

    private TaskHandle StartBuild()
    {
        var build = StartTask(BuildTexture());
        build.WhenFailed(_ => Engine.Services.Log.Error($"The armour atlas of \"{characterRace}\" could not be built; the armour keeps the atlas it had."));
        return build;
    }

    // Editing is enabled all the same, with empty blocks of the right size if the application
    // never reached making them.
    private void ApplyFailed(Config config)
    {
        IsReady = true;
        Engine.Services.Log.Error($"Applying the armour of \"{config.folderName}\" failed; editing goes on with what was applied.");
        if (emptyPixels.Length != meshTextureWidth * meshTexturHeight) emptyPixels = new Color32[meshTextureWidth * meshTexturHeight];
    }
}
