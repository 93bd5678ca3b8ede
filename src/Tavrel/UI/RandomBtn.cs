using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Gives the current character a random look. Textures are shuffled first, with one robe
/// choice drawn per click; when the skin atlas has been merged the drawn cloth visibility
/// is applied and armour and effects are shuffled, so armour colours can follow the new
/// texture colours.
/// </summary>
public class RandomBtn : Behaviour, IPointerClickHandler
{
    /// <summary>Cloth kinds whose renderers the button shows and hides (scene data).</summary>
    [EnumFlag("Skinned Mesh settings")]
    public SkinMeshType skinMeshTypeMask;

    /// <summary>The current character's long-robe renderers; null for a kind outside the mask.</summary>
    public SkinnedMeshRenderer?[]? longRobeMeshes;

    /// <summary>The current character's short-robe renderers; null for a kind outside the mask.</summary>
    public SkinnedMeshRenderer?[]? shortRobeMeshes;

    /// <summary>The current character's cloak renderers; null for a kind outside the mask.</summary>
    public SkinnedMeshRenderer?[]? cloakMeshes;

    /// <summary>Armour slots to shuffle (scene data).</summary>
    [EnumFlag("Mesh settings")]
    public MeshType meshTypeMask;

    /// <summary>Groups of armour slots that share one random choice (scene data).</summary>
    public TypeMask[] sameMeshes = Array.Empty<TypeMask>();

    /// <summary>The single types of <see cref="meshTypeMask"/>; built at start.</summary>
    public MeshType[] randomMesheTypes = Array.Empty<MeshType>();

    /// <summary>Entry i: the single types of <see cref="sameMeshes"/>[i]; built at start.</summary>
    public MeshType[][] sameMesheTypes = Array.Empty<MeshType[]>();

    /// <summary>Texture slots to shuffle (scene data).</summary>
    [EnumFlag("Texture settings")]
    public TextureType textureTypeMask;

    /// <summary>The single types of <see cref="textureTypeMask"/>; built at start.</summary>
    public TextureType[] randomTextureTypes = Array.Empty<TextureType>();

    /// <summary>The robe textures this click clears, or null when no robe choice was drawn.</summary>
    public TextureType[]? ignoreTextureTypes;

    /// <summary>Armour slots whose colour follows a texture colour (scene data).</summary>
    [EnumFlag("Color settings")]
    public MeshType colorMeshTypeMask;

    /// <summary>Texture slots that share one colour (scene data).</summary>
    [EnumFlag]
    public TextureType colorTextureTypeMask;

    /// <summary>The single types of <see cref="colorMeshTypeMask"/>; built at start.</summary>
    public MeshType[] sameMeshColorTypes = Array.Empty<MeshType>();

    /// <summary>The single types of <see cref="colorTextureTypeMask"/>; built at start.</summary>
    public TextureType[] sameTextureColorTypes = Array.Empty<TextureType>();

    /// <summary>Effect slots to shuffle (scene data).</summary>
    [EnumFlag("FX settings")]
    public FXType fxTypeMask;

    /// <summary>The single types of <see cref="fxTypeMask"/>; built at start.</summary>
    public FXType[] randomFxTypes = Array.Empty<FXType>();

    /// <summary>The cloth visibility drawn by the last click that drew a robe choice.</summary>
    public Action? visibleCalback;

    /// <summary>The mesh step of the last click.</summary>
    public Action? updateMeshCalback;

    /// <summary>Seeds run from 0 to this (exclusive): short enough to read out and type.</summary>
    public const int SeedLimit = 1_000_000;

    /// <summary>Rows whose slots a draw leaves alone (scene data; none when not set).</summary>
    public RowLocks? locks;

    /// <summary>
    /// Whether the draw also gives each armour group (a piece, or a left and right pair) a
    /// random colour, so that a seed repeats the armour colours too (scene data). Colours
    /// that follow the hair are copied as before.
    /// </summary>
    public bool drawMeshColors;

    /// <summary>The slots of the group a Shift+click keeps to, or null for every slot (scene data).</summary>
    public Func<RandomScope?>? groupUnderPointer;

    /// <summary>The seed the next click draws from instead of a new one (a typed seed); used once.</summary>
    public int? nextSeed;

    /// <summary>The seed of the last draw; null before the first.</summary>
    public int? LastSeed { get; private set; }

    /// <summary>Raised with the seed of every draw, as it begins.</summary>
    public event Action<int>? OnSeedDrawn;

    /// <inheritdoc />
    protected override void OnStart()
    {
        PrepareTextureTypes();
        PrepareMeshTypes();
        PrepareFXTypes();
        PrepareSameColorTypes();
        if (ConfigManager.Instance is { } configs) configs.OnChangeCharacter += PrepareSkinMeshTypes;
    }

    /// <summary>Builds <see cref="randomTextureTypes"/>.</summary>
    public void PrepareTextureTypes() => randomTextureTypes = EnumMask.Expand(textureTypeMask);

    /// <summary>Builds <see cref="randomMesheTypes"/> and one group per entry of <see cref="sameMeshes"/>.</summary>
    public void PrepareMeshTypes()
    {
        randomMesheTypes = EnumMask.Expand(meshTypeMask);
        sameMesheTypes = sameMeshes.Select(g => EnumMask.Expand(g?.types ?? default)).ToArray();
    }

    /// <summary>Builds <see cref="randomFxTypes"/>.</summary>
    public void PrepareFXTypes() => randomFxTypes = EnumMask.Expand(fxTypeMask);

    /// <summary>Builds the two colour-sharing arrays.</summary>
    public void PrepareSameColorTypes()
    {
        sameMeshColorTypes = EnumMask.Expand(colorMeshTypeMask);
        sameTextureColorTypes = EnumMask.Expand(colorTextureTypeMask);
    }

    /// <summary>After a character switch: takes the new character's renderers of the kinds in the mask.</summary>
    public void PrepareSkinMeshTypes(object? sender, EventArgs e)
    {
        if (ConfigManager.Instance?.Config is not { } config) return;
        foreach (var kind in EnumMask.Expand(skinMeshTypeMask))
        {
            switch (kind)
            {
                case SkinMeshType.RobeShort: shortRobeMeshes = config.GetShortRobeMeshes(); break;
                case SkinMeshType.RobeLong: longRobeMeshes = config.GetLongRobeMeshes(); break;
                case SkinMeshType.Cloak: cloakMeshes = config.GetCloakMesshes(); break;
            }
        }
    }

    /// <inheritdoc />
    /// <remarks>
    /// With Shift held the draw keeps to the group of <see cref="groupUnderPointer"/>. Shift,
    /// the group and the seed are read at the click; the draw waits in the editor's queue
    /// while a merge or build runs.
    /// </remarks>
    public void OnPointerClick(PointerClick click)
    {
        var shift = Input.KeyHeld(Key.LeftShift) || Input.KeyHeld(Key.RightShift);
        var seed = nextSeed ?? NewSeed();
        nextSeed = null;
        var only = shift ? groupUnderPointer?.Invoke() : null;
        EditorActionQueue.Route(ClickName.Of(this), () => Randomise(seed, only));
    }

    /// <summary>A fresh seed for a click that was given none.</summary>
    public static int NewSeed() => RandomSource.Range(0, SeedLimit);

    /// <summary>
    /// Draws a look from <paramref name="seed"/>: every draw of the click (textures, robe and
    /// cloak, then armour, effects and armour colours at the end of the merge) comes from one
    /// generator made from the seed, so the same seed on the same content and locks gives the
    /// same look whatever the character wore before. With <paramref name="only"/> the draw
    /// keeps to those slots. Locked rows (<see cref="locks"/>) are left out.
    /// </summary>
    public void Randomise(int seed, RandomScope? only = null)
    {
        LastSeed = seed;
        OnSeedDrawn?.Invoke(seed);
        var pick = new Pick(this, new SeededDraws(seed), only);
        var textures = TextureManager.Instance;
        if (textures != null) textures.OnTextureChanged -= TextureChangeHandler;
        updateMeshCalback = pick.UpdateMeshes;
        if (pick.Textures.Length == 0 || textures == null)
        {
            updateMeshCalback();
            return;
        }
        textures.OnTextureChanged += TextureChangeHandler;
        using (RandomSource.Use(pick.Generator))
        {
            ShuffleSkinendMesh(pick);
            textures.OnRandom(pick.Textures, pick.SameColours, ignoreTextureTypes);
        }
        AskAheadForArmour(pick);
    }

    private Engine.Tasks.TaskHandle? _askingAhead;

    // The armour the mesh step will wear is asked for while the skin merges, so that its
    // textures are there when the merge ends and the atlas is built in that same frame. The
    // requests wait until the skin layers have arrived: they would only slow those down.
    private void AskAheadForArmour(Pick pick)
    {
        if (_askingAhead is { IsDone: false }) StopTask(_askingAhead);
        _askingAhead = null;
        if (pick.Generator is not SeededDraws draws || MeshManager.Instance is not { } meshes) return;
        var worn = ArmourForecast.Wear(meshes, draws.Twin(), pick.Meshes, pick.SameMeshes, pick.Fx,
            pick.FollowColour(), pick.MeshColours, drawMeshColors);
        if (worn.Count > 0 && SceneObject.ActiveInHierarchy) _askingAhead = StartTask(AskAhead(worn));
    }

    private static System.Collections.IEnumerator AskAhead(List<(AbstractTexture Texture, int Variant, int Colour)> worn)
    {
        while (TextureManager.Instance is { } textures && !textures.currentCharacterTextures.Values.All(s => s.IsReady)) yield return null;
        foreach (var (texture, variant, colour) in worn) texture.AskAhead(variant, colour);
    }

    /// <summary>
    /// Draws this click's cloth choice: whether the cloak shows, and which robe (long, short or
    /// none) is worn, with the robe textures to clear so the skin matches the shown robe.
    /// </summary>
    public void ShuffleSkinendMesh() => ShuffleSkinendMesh(new Pick(this, null, null));

    private void ShuffleSkinendMesh(Pick pick)
    {
        if (!pick.Whole)
        {
            ShufflePartOfCloth(pick.Textures);
            return;
        }
        ignoreTextureTypes = null;
        var types = pick.Textures;
        var showCloak = Array.IndexOf(types, TextureType.Cloak) >= 0 && RandomSource.Range(0, 2) == 1;
        // Without trousers in the shuffle there is no robe choice to make.
        if (Array.IndexOf(types, TextureType.Pants) < 0) return;
        var robe = RandomSource.Range(0, 3);
        var notWorn = NotWorn(robe);
        // A cloak not drawn is left out like a robe not worn: its layer goes to "no cloak"
        // (and a drawn one off it), so a saved look records the cloak that is seen.
        ignoreTextureTypes = showCloak ? notWorn : notWorn.Append(TextureType.Cloak).ToArray();
        visibleCalback = new ClothChoice(this, robe).Apply;
    }

    // The cloth choice of a draw that leaves some slots out (locked rows, or one group only).
    // The robes change only together, through a robe choice, and only when both rows take
    // part; without the trousers the choice is one robe or the other, since "no robe" would
    // put trousers on. Without a robe choice the cloak keeps to its own draw, shown when worn.
    private void ShufflePartOfCloth(TextureType[] types)
    {
        ignoreTextureTypes = null;
        var hasCloak = Array.IndexOf(types, TextureType.Cloak) >= 0;
        if (Array.IndexOf(types, TextureType.RobeLong) < 0)
        {
            visibleCalback = hasCloak ? new ClothChoice(this, null).Apply : null;
            return;
        }
        var showCloak = hasCloak && RandomSource.Range(0, 2) == 1;
        var robe = RandomSource.Range(0, Array.IndexOf(types, TextureType.Pants) >= 0 ? 3 : 2);
        var notWorn = NotWorn(robe);
        ignoreTextureTypes = hasCloak && !showCloak ? notWorn.Append(TextureType.Cloak).ToArray() : notWorn;
        visibleCalback = new ClothChoice(this, robe).Apply;
    }

    private static TextureType[] NotWorn(int robe) => robe switch
    {
        0 => new[] { TextureType.RobeShort },
        1 => new[] { TextureType.RobeLong },
        _ => new[] { TextureType.RobeLong, TextureType.RobeShort },
    };

    /// <summary>Shows or hides the scene object of every renderer; null does nothing.</summary>
    public void SetVisible(SkinnedMeshRenderer?[]? meshes, bool visible)
    {
        if (meshes == null) return;
        foreach (var renderer in meshes)
            renderer?.SceneObject.SetActive(visible);
    }

    /// <summary>Applies the drawn cloth and shuffles armour and effects once, at the end of the next merge.</summary>
    public void TextureChangeHandler(object? sender, EventArgs e)
    {
        if (TextureManager.Instance is { } textures) textures.OnTextureChanged -= TextureChangeHandler;
        visibleCalback?.Invoke();
        updateMeshCalback?.Invoke();
    }

    // One click's cloth choice; reads the renderer arrays when it runs, so it follows a
    // character switch between the click and the end of the merge. The cloak shows exactly
    // when its layer is worn after the merge (the click's draw put it on or off), so a
    // click whose shuffle a busy merge ignored cannot leave a hidden cloak that a saved
    // look would record as worn.
    // Without a robe choice (robe null) the robes are left as they are.
    private sealed class ClothChoice(RandomBtn owner, int? robe)
    {
        public void Apply()
        {
            var cloak = TextureManager.Instance?.currentCharacterTextures.GetValueOrDefault(TextureType.Cloak);
            owner.SetVisible(owner.cloakMeshes, cloak is { SelectedTexture: not 0 });
            if (robe is not { } r) return;
            owner.SetVisible(owner.longRobeMeshes, r == 0);
            owner.SetVisible(owner.shortRobeMeshes, r == 1);
        }
    }

    // One click's slots and generator. A whole draw (nothing locked, no group) takes the
    // button's arrays as they are; otherwise each array loses the slots left out, the colour
    // and matching groups keep to what is left, and a robe row left out takes the other with it.
    private sealed class Pick
    {
        private readonly RandomBtn _owner;

        public Pick(RandomBtn owner, Random? generator, RandomScope? only)
        {
            _owner = owner;
            Generator = generator ?? new Random();
            var locked = owner.locks?.Locked ?? RandomScope.None;
            bool Out(RandomScope s) => locked.Covers(s) || only is { } o && !o.Covers(s);
            Textures = owner.randomTextureTypes.Where(t => !Out(new(t, 0, 0))).ToArray();
            Meshes = owner.randomMesheTypes.Where(m => !Out(new(0, m, 0))).ToArray();
            Fx = owner.randomFxTypes.Where(f => !Out(new(0, 0, f))).ToArray();
            Whole = Textures.Length == owner.randomTextureTypes.Length && Meshes.Length == owner.randomMesheTypes.Length
                    && Fx.Length == owner.randomFxTypes.Length;
            if (Whole)
            {
                SameColours = owner.sameTextureColorTypes;
                SameMeshes = owner.sameMesheTypes;
                MeshColours = owner.sameMeshColorTypes;
                return;
            }
            if (Array.IndexOf(Textures, TextureType.RobeLong) < 0 || Array.IndexOf(Textures, TextureType.RobeShort) < 0)
                Textures = Textures.Where(t => t is not (TextureType.RobeLong or TextureType.RobeShort)).ToArray();
            SameColours = owner.sameTextureColorTypes.Where(t => Array.IndexOf(Textures, t) >= 0).ToArray();
            SameMeshes = owner.sameMesheTypes.Where(g => g.Length > 0 && Array.IndexOf(Meshes, g[0]) >= 0)
                .Select(g => g.Where(m => Array.IndexOf(Meshes, m) >= 0).ToArray()).ToArray();
            MeshColours = owner.sameMeshColorTypes.Where(m => Array.IndexOf(Meshes, m) >= 0).ToArray();
        }

        public Random Generator { get; }
        public bool Whole { get; }
        public TextureType[] Textures { get; }
        public TextureType[] SameColours { get; }
        public MeshType[] Meshes { get; }
        public MeshType[][] SameMeshes { get; }
        public FXType[] Fx { get; }
        public MeshType[] MeshColours { get; }

        // The colour the mesh step gives the armour that follows the texture colour: the
        // leading colour slot's, or none when the character lacks it.
        public int? FollowColour() =>
            SameColours.Length > 0 && TextureManager.Instance?.currentCharacterTextures.GetValueOrDefault(SameColours[0]) is { } slot
                ? slot.SelectedColor : null;

        // The mesh step: armour and effects, then the colours that follow the hair, then (when
        // the button draws them) the other armour colours, one per matching group.
        public void UpdateMeshes()
        {
            if (MeshManager.Instance is not { } meshes) return;
            using var scope = RandomSource.Use(Generator);
            // One armour atlas for the whole step, built once its last colour is set.
            using var hold = meshes.HoldBuilds();
            meshes.OnRandom(Meshes, SameMeshes, SameColours.Length == 0);
            meshes.OnRandomFX(Fx);
            var follow = Array.Empty<MeshType>();
            // A character without the leading colour slot has no colour to copy; its armour keeps the shuffled colours.
            if (FollowColour() is { } colour)
            {
                meshes.SetMeshColor(MeshColours, colour);
                follow = MeshColours;
            }
            if (_owner.drawMeshColors) DrawMeshColours(meshes, follow);
        }

        private void DrawMeshColours(MeshManager meshes, MeshType[] follow)
        {
            var members = SameMeshes.SelectMany(g => g.Skip(1)).ToHashSet();
            foreach (var type in Meshes)
            {
                if (members.Contains(type) || Array.IndexOf(follow, type) >= 0) continue;
                if (meshes.currentCharacterMeshes.GetValueOrDefault(type)?.Texture is not { } texture) continue;
                var v = texture.SelectedTexture;
                var count = v >= 0 && v < texture.textures.Length ? texture.textures[v].Length : 0;
                var group = SameMeshes.FirstOrDefault(g => g.Length > 0 && g[0] == type) ?? new[] { type };
                meshes.SetMeshColor(group, RandomSource.Range(0, count));
            }
        }
    }
}
