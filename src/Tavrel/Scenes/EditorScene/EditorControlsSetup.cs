/*
 * Builds the editor screen's controls in code, as a tree of UI nodes whose button components each
 * get a mask saying which slots they act on. AddControlPanels is the entry point: it makes the
 * panel with its shared fold and lock components, then turns each entry of the tables into a row,
 * and last adds the footer and the character switch. The row methods share Row, StepPair,
 * ColourPair and ClearButton, so their columns line up. Stepping, clearing and drawing looks is
 * left to the components; here they are only wired together. Nothing built is kept in static
 * fields: the returned Parts hands it to the caller, and a second call would build a second set.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The editor screen's controls: the "Appearance" panel down the left side, as tall as the
/// window (groups of step rows for every body texture, clothing, robe, armour and effect slot,
/// each row with its lock, its current style and colour as "n / N" and a swatch; the shader
/// drop-down, the randomise seed and the randomise and clear-all buttons at its foot) and the
/// character switch at the top centre with the race's name. The groups below are the
/// screen's scene data: each row's masks.
/// </summary>
public static class EditorControlsSetup
{
    /// <summary>Width of the appearance panel, in reference pixels.</summary>
    public const float PanelWidth = 404;

    /// <summary>The panel's margin from the window's edges, in reference pixels.</summary>
    public const float PanelMargin = 16;

    /// <summary>Height of the foot of the panel (shader, seed, the two buttons), in reference pixels.</summary>
    public const float FooterHeight = 148;

    /// <summary>
    /// 404 - 40 = 364, the width of the heading, the dividers and the footer's contents: starting
    /// at x = 20 they end at 384, which leaves 20 on the right as well. The slot rows do not use
    /// it; they lie in the scroll list, which has insets of its own.
    /// </summary>
    private const float RowWidth = PanelWidth - 40;
    private const float RowHeight = 34;
    /// <summary>
    /// Side of the square buttons in a row, and so also the distance from a chevron's left edge to
    /// whatever follows it.
    /// </summary>
    private const float Step = 26;
    /// <summary>
    /// Centres a button in its row: (34 - 26) / 2 = 4 above and below.
    /// </summary>
    private const float ButtonTop = (RowHeight - Step) / 2;

    // Row columns, in row pixels: lock, caption, style (‹ n / N ›), colour (‹ swatch n / N ›), clear.
    private const float CaptionX = 30, CaptionWidth = 82;
    /// <summary>
    /// The style column runs from 114 to 210: chevron 114 to 140, count 140 to 184, chevron 184 to
    /// 210. That leaves 6 before the colour column, so a wider count text needs ColourX and ClearX
    /// moved along with it.
    /// </summary>
    private const float StyleX = 114, StyleTextWidth = 44;
    /// <summary>
    /// The colour column runs from 216 to 320: chevron to 242, swatch 244 to 256, count 258 to 292,
    /// chevron from 294. ColourTextWidth includes the gaps of 2 on either side of the count, so the
    /// label itself gets only 34.
    /// </summary>
    private const float ColourX = 216, SwatchSide = 12, ColourTextWidth = 38;
    /// <summary>
    /// The clear button takes 332 to 358, the right edge of a row's contents; the header's count
    /// ends at the same 358.
    /// </summary>
    private const float ClearX = 332;

    /// <summary>The group names, in panel order: the names <see cref="PanelFolds"/> knows.</summary>
    public static readonly string[] GroupNames = { "Body", "Clothing", "Robes and cloak", "Armour", "Effects" };

    /// <summary>Body textures: one row each, stepping variant and colour.</summary>
    public static readonly (string Caption, TextureType Mask)[] BodyTextures =
    {
        ("Skin", TextureType.Skin), ("Eyes", TextureType.Eye), ("Eyebrows", TextureType.Eyebrow),
        ("Hair", TextureType.Hair), ("Beard", TextureType.Beard), ("Scars", TextureType.Scar),
        ("Face marks", TextureType.FaceFeature), ("Head", TextureType.Head),
    };

    /// <summary>Painted-on clothing.</summary>
    public static readonly (string Caption, TextureType Mask)[] ClothingTextures =
    {
        ("Trousers", TextureType.Pants), ("Tunic", TextureType.Torso), ("Shoes", TextureType.Shoe),
        ("Gloves", TextureType.Glove), ("Belt", TextureType.Belt),
    };

    /// <summary>
    /// The cloth switches: stepping a robe's texture shows its mesh and hides the other robe
    /// (whose texture goes back to none), clearing it hides its mesh.
    /// </summary>
    public static readonly (string Caption, TextureType Mask, TextureType ClearMask, SkinMeshType Shows, SkinMeshType[] Hides)[] ClothSwitches =
    {
        ("Short robe", TextureType.RobeShort, TextureType.RobeLong, SkinMeshType.RobeShort, new[] { SkinMeshType.RobeLong }),
        ("Long robe", TextureType.RobeLong, TextureType.RobeShort, SkinMeshType.RobeLong, new[] { SkinMeshType.RobeShort }),
        ("Cloak", TextureType.Cloak, default, SkinMeshType.Cloak, Array.Empty<SkinMeshType>()),
    };

    /// <summary>Armour and mesh features; left and right pieces step together.</summary>
    public static readonly (string Caption, MeshType Mask)[] ArmourGroups =
    {
        ("Helm", MeshType.Helm), ("Shoulders", MeshType.ShoulderLeft | MeshType.ShoulderRight),
        ("Chest", MeshType.Torso), ("Chest piece", MeshType.TorsoAdd),
        ("Arms", MeshType.ArmLeft | MeshType.ArmRight), ("Hands", MeshType.HandLeft | MeshType.HandRight),
        ("Belt", MeshType.Belt), ("Belt piece", MeshType.BeltAdd), ("Legs", MeshType.LegLeft | MeshType.LegRight),
        ("Hair style", MeshType.Hair), ("Beard style", MeshType.Beard), ("Face piece", MeshType.FaceFeature),
    };

    /// <summary>Effect meshes.</summary>
    public static readonly (string Caption, FXType Mask)[] EffectGroups = { ("Eye glow", FXType.Eye), ("Aura", FXType.Torso) };

    /// <summary>Left and right pieces that the randomiser keeps matching.</summary>
    public static readonly MeshType[] MatchingPairs =
    {
        MeshType.ShoulderLeft | MeshType.ShoulderRight, MeshType.ArmLeft | MeshType.ArmRight,
        MeshType.HandLeft | MeshType.HandRight, MeshType.LegLeft | MeshType.LegRight,
    };

    /// <summary>Hair, beard and eyebrows share one colour when randomised; mesh hair and beard follow it.</summary>
    public const TextureType HairColours = TextureType.Beard | TextureType.Hair | TextureType.Eyebrow;

    /// <summary>The mesh features whose colour follows <see cref="HairColours"/>.</summary>
    public const MeshType HairMeshes = MeshType.Hair | MeshType.Beard;

    /// <summary>What clear-all leaves on a bare character: skin, eyes and eyebrows.</summary>
    public const TextureType BareBody = TextureType.Skin | TextureType.Eye | TextureType.Eyebrow;

    /// <summary>The controls made, for the scene and its tests.</summary>
    public sealed record Parts(
        SceneObject Panel, ScrollView Rows, RandomBtn Random, ClearAllBtn ClearAll, ShaderSelector Shader,
        NextCharacterBtn NextCharacter, PrevCharacterBtn PrevCharacter, Label RaceName,
        PanelFolds Folds, RowLocks Locks, InputField Seed, HoveredGroup Hovered);

    /// <summary>Adds the appearance panel and the character switch under <paramref name="canvas"/> (a UI object).</summary>
    public static Parts AddControlPanels(Transform canvas)
    {
        // Anchored to the top and bottom of the window: the panel follows its height.
        var panel = UiNode.Create("AppearancePanel", canvas.SceneObject, r =>
        {
            // Both x anchors are 0, so the width is fixed by the offsets: 420 - 16 = 404. The y
            // anchors are 0 and 1, so the height is the window's less 16 at each end, for example
            // 868 of 900 reference pixels.
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(0, 1);
            r.OffsetMin = new Vector2(PanelMargin, PanelMargin);
            r.OffsetMax = new Vector2(PanelMargin + PanelWidth, -PanelMargin);
        });
        panel.AddComponent<Image>(i => i.Shadow = true);
        // The fold and lock components are made before any row, since each section registers with
        // the one and each padlock keeps a reference to the other. One instance of each serves the
        // whole panel, and the randomise and clear-all buttons read the same locks as the
        // padlocks.
        var folds = panel.AddComponent<PanelFolds>();
        var locks = panel.AddComponent<RowLocks>();
        Text(panel, "Appearance", 20, 14, RowWidth, 30, FontFace.Heading, Theme.Dark.HeadingSize, Theme.Dark.Accent);
        Text(panel, "Style and colour of every part; a padlock keeps one", 20, 42, RowWidth, 18,
            FontFace.Body, Theme.Dark.SmallSize, Theme.Dark.TextMuted);
        Divider(panel, 66);

        // The list starts just below the divider at 66 and stops 4 above the footer (148 + 4 = 152
        // from the bottom). Taking the lower inset from FooterHeight keeps the two from
        // overlapping when the footer grows.
        var list = UiNode.Create("Rows", panel, r => r.Stretch(12, 72, 12, FooterHeight + 4));
        var content = UiNode.Create("Content", list, r => r.Stretch());
        // Stacks headers and rows in the order in which they are created under this node, so the
        // order of the calls below is the order on screen.
        content.AddComponent<VerticalLayout>(l => { l.Spacing = 2; l.Padding = 6; });
        // The scroll view needs the content's rectangle, so the content node has to exist first.
        // Its own background is off and the panel's image shows behind the rows.
        var rows = list.AddComponent<ScrollView>(v => { v.Content = content.GetComponent<UiRect>(); v.Background = false; });

        // Each section is made before its rows, which puts the header above them. Adding a row to
        // the group's list is what makes it belong to that group; a row created without this would
        // be shown but not known to the group. The titles repeat the entries of GroupNames and
        // must be kept equal to them.
        var body = Section(content, folds, "Body", "Style", "Colour");
        foreach (var (caption, mask) in BodyTextures) body.rows.Add(TextureRow(content, locks, caption, mask));
        var clothing = Section(content, folds, "Clothing", "Style", "Colour");
        foreach (var (caption, mask) in ClothingTextures) clothing.rows.Add(TextureRow(content, locks, caption, mask));
        var robes = Section(content, folds, "Robes and cloak", "Style", "Colour");
        foreach (var cloth in ClothSwitches) robes.rows.Add(ClothRow(content, locks, cloth.Caption, cloth.Mask, cloth.ClearMask, cloth.Shows, cloth.Hides));
        var armour = Section(content, folds, "Armour", "Piece", "Colour");
        foreach (var (caption, mask) in ArmourGroups) armour.rows.Add(ArmourRow(content, locks, caption, mask));
        // Effects have no colour to step, so this section gets no heading over the colour column.
        var effects = Section(content, folds, "Effects", "Effect", "");
        foreach (var (caption, mask) in EffectGroups) effects.rows.Add(EffectRow(content, locks, caption, mask));
        // Takes the list's rectangle, not the content's, as its viewport: the content can be
        // taller than the part of it that is visible.
        var hovered = panel.AddComponent<HoveredGroup>(h => (h.folds, h.viewport) = (folds, list.GetComponent<UiRect>()));

        var footer = UiNode.Create("Footer", panel, r =>
        {
            // Pinned to the panel's bottom edge, y growing downwards: it starts 148 above that
            // edge and ends on it, at full panel width. An x inside the footer is therefore the
            // same as an x in the panel.
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.OffsetMin = new Vector2(0, -FooterHeight);
            r.OffsetMax = Vector2.Zero;
        });
        Divider(footer, 0);
        Text(footer, "Shader", 20, 10, 100, 32, FontFace.Strong, Theme.Dark.BodySize, null);
        var shaderObject = UiNode.Create("ShaderSelector", footer, r => r.Place(Vector2.Zero, Vector2.Zero, new(120, 10), new(RowWidth - 100, 32)));
        // The drop-down is added before the selector that shares its object, so it is already
        // there when ShaderSelector is added.
        shaderObject.AddComponent<Dropdown>();
        var shader = shaderObject.AddComponent<ShaderSelector>();

        // Two equal buttons with a gap of 8: (364 - 8) / 2 = 178, so Randomise spans 20 to 198 and
        // Clear all 206 to 384.
        var half = (RowWidth - 8) / 2;
        var random = FooterButton(footer, "Randomise", UiIcon.Shuffle, 20, 94, half, ButtonStyle.Accent,
                "A random look for every part not locked; Shift+click: only the group last pointed at")
            .AddComponent<RandomBtn>(b =>
            {
                // Sets the masks first; the lines after it add what belongs to this panel. The
                // group is passed as a function, not a value, so it is looked up when the button
                // asks for it and follows the pointer; it gives null while no group has been
                // pointed at.
                RandomLook(b);
                b.locks = locks;
                b.drawMeshColors = true;
                b.groupUnderPointer = () => hovered.Last?.Scope;
            });
        var clearAll = FooterButton(footer, "Clear all", UiIcon.Close, 28 + half, 94, half, ButtonStyle.Normal, "Back to the bare character, but for locked parts")
            .AddComponent<ClearAllBtn>(b =>
            {
                BareLook(b);
                b.locks = locks;
            });
        // Comes after the randomise button because the seed field is tied to it.
        var seed = SeedBox(footer, random);

        // Placed under the canvas and not the panel, so that it is centred on the window.
        var (prev, next, race) = CharacterSwitch(canvas.SceneObject);
        return new Parts(panel, rows, random, clearAll, shader, next, prev, race, folds, locks, seed, hovered);
    }

    // The seed of the last draw, in a box: type one and press Enter (or click Randomise) to repeat a look.
    private static InputField SeedBox(SceneObject footer, RandomBtn random)
    {
        Text(footer, "Seed", 20, 52, 100, 32, FontFace.Strong, Theme.Dark.BodySize, null);
        var box = UiNode.Create("Seed", footer, r => r.Place(Vector2.Zero, Vector2.Zero, new(120, 52), new(RowWidth - 100, 32)));
        // Nine characters hold a decimal number of at most 999,999,999, which fits a 32-bit
        // integer; a tenth digit could exceed one.
        var field = box.AddComponent<InputField>(f =>
        {
            f.CharacterLimit = 9;
            f.Placeholder = "type a seed, then Enter";
            f.FontSize = Theme.Dark.SmallSize + 1;
        });
        box.AddComponent<Tooltip>(t => t.Text = "The seed of the last look: the same seed gives the same look again");
        // Joins the box to the randomise button in one component, which holds references to both;
        // the input field itself knows nothing of seeds.
        box.AddComponent<SeedField>(s => (s.random, s.field) = (random, field));
        return field;
    }

    // Every part takes part; robes follow the drawn robe choice, the pairs stay matched and the
    // hair colour runs through eyebrows, beard and the hair and beard meshes.
    private static void RandomLook(RandomBtn b)
    {
        b.skinMeshTypeMask = SkinMeshType.RobeShort | SkinMeshType.RobeLong | SkinMeshType.Cloak;
        // ORs the masks of all armour rows, starting from none, so a row added to ArmourGroups
        // takes part without a change here. The cloth and effect masks are written out instead,
        // here and in BareLook, and a new cloth or effect type has to be added in both places.
        b.meshTypeMask = ArmourGroups.Aggregate(default(MeshType), (m, g) => m | g.Mask);
        // One TypeMask per pair, each with both sides' bits set, for example ShoulderLeft and
        // ShoulderRight together. A new left and right piece must be listed in MatchingPairs as
        // well as in ArmourGroups.
        b.sameMeshes = MatchingPairs.Select(p => new TypeMask { types = p }).ToArray();
        b.textureTypeMask = AllTextures();
        b.colorTextureTypeMask = HairColours;
        b.colorMeshTypeMask = HairMeshes;
        b.fxTypeMask = FXType.Eye | FXType.Torso;
    }

    /// <summary>
    /// The masks name what is cleared, not what is kept. Taking BareBody's bits out of the full
    /// texture mask leaves skin, eyes and eyebrows untouched, while hair, beard, scars, painted
    /// clothing, robes and cloak are all covered.
    /// </summary>
    private static void BareLook(ClearAllBtn b)
    {
        b.skinedMeshesMask = SkinMeshType.RobeShort | SkinMeshType.RobeLong | SkinMeshType.Cloak;
        b.textureMask = AllTextures() & ~BareBody;
        b.meshMask = ArmourGroups.Aggregate(default(MeshType), (m, g) => m | g.Mask);
        b.fxMask = FXType.Eye | FXType.Torso;
    }

    /// <summary>
    /// ORs every value of the enum, not just those with a row in the panel. A new TextureType is
    /// therefore randomised and cleared as soon as it is defined, unless its bits are in BareBody.
    /// </summary>
    private static TextureType AllTextures() => Enum.GetValues<TextureType>().Aggregate(default(TextureType), (m, t) => m | t);

    private static (PrevCharacterBtn, NextCharacterBtn, Label) CharacterSwitch(SceneObject canvas)
    {
        // Anchored to the top centre, 16 below the window's edge. Its contents are placed for a
        // bar of 300 by 52: buttons of 36 with 8 around them, at 8 to 44 and 256 to 292, and the
        // name between them at 52 to 248. Changing the width means moving the next button and the
        // texts too.
        var bar = UiNode.Create("CharacterSwitch", canvas, r => r.Place(new(0.5f, 0), new(0.5f, 0), new(0, 16), new(300, 52)));
        bar.AddComponent<Image>(i => i.Shadow = true);
        var prev = IconButton(bar, "PrevCharacter", 8, 8, 36, UiIcon.ChevronLeft).AddComponent<PrevCharacterBtn>();
        var next = IconButton(bar, "NextCharacter", 300 - 44, 8, 36, UiIcon.ChevronRight).AddComponent<NextCharacterBtn>();
        var nameObject = UiNode.Create("RaceName", bar, r => r.Place(Vector2.Zero, Vector2.Zero, new(52, 4), new(196, 28)));
        var race = nameObject.AddComponent<Label>(l =>
        {
            l.Face = FontFace.Heading;
            l.FontSize = 20;
            l.Align = TextAlign.Center;
            l.Color = Theme.Dark.AccentBright;
        });
        // The label is handed to RaceNameLabel, which is why no text is set here.
        nameObject.AddComponent<RaceNameLabel>(n => n.label = race);
        UiNode.Create("Hint", bar, r => r.Place(Vector2.Zero, Vector2.Zero, new(52, 30), new(196, 16))).AddComponent<Label>(l =>
        {
            l.Text = "Race";
            l.FontSize = 12;
            l.Align = TextAlign.Center;
            l.Color = Theme.Dark.TextMuted;
        });
        return (prev, next, race);
    }

    /// <summary>
    /// The plain row: one mask drives all five buttons and the row's choice, so the display, the
    /// lock and the steps concern the same slot.
    /// </summary>
    private static RowChoice TextureRow(SceneObject content, RowLocks locks, string caption, TextureType mask)
    {
        var (row, choice) = Row(content, locks, caption, r => r.textureType = mask);
        StepPair(row, choice, caption, "PrevTexture", "NextTexture", out var prev, out var next);
        prev.AddComponent<PrevTextureBtn>(b => b.typeMask = mask);
        next.AddComponent<NextTextureBtn>(b => b.typeMask = mask);
        var (prevColour, nextColour) = ColourPair(row, choice, caption);
        prevColour.AddComponent<PrevColorBtn>(b => b.typeMask = mask);
        nextColour.AddComponent<NextColorBtn>(b => b.typeMask = mask);
        ClearButton(row, caption).AddComponent<ClearTextureBtn>(b => b.typeMask = mask);
        return choice;
    }

    /// <summary>
    /// Like a texture row, but the style and clear buttons also switch meshes. The colour buttons
    /// are the ordinary texture ones, since a change of colour leaves the choice of mesh alone.
    /// </summary>
    private static RowChoice ClothRow(SceneObject content, RowLocks locks, string caption, TextureType mask, TextureType clearMask, SkinMeshType shows, SkinMeshType[] hides)
    {
        var (row, choice) = Row(content, locks, caption, r => r.textureType = mask);
        StepPair(row, choice, caption, "PrevTexture", "NextTexture", out var prev, out var next);
        prev.AddComponent<PrevSkinMeshBtn>(b => Switch(b, mask, clearMask, shows, hides));
        next.AddComponent<NextSkinMeshBtn>(b => Switch(b, mask, clearMask, shows, hides));
        var (prevColour, nextColour) = ColourPair(row, choice, caption);
        prevColour.AddComponent<PrevColorBtn>(b => b.typeMask = mask);
        nextColour.AddComponent<NextColorBtn>(b => b.typeMask = mask);
        // The mesh that stepping shows is the one that clearing hides, so shows goes into
        // disableMeshes here. Clearing the short robe concerns only the short robe and does not
        // bring back the long one.
        ClearButton(row, caption).AddComponent<ClearSkinMeshBtn>(b => (b.typeMask, b.disableMeshes) = (mask, new[] { shows }));
        return choice;
    }

    /// <summary>
    /// Shared by both directions, so that previous and next have the same side effects. For the
    /// short robe: step RobeShort, clear RobeLong's texture, show the RobeShort mesh, hide the
    /// RobeLong mesh. The cloak passes an empty clear mask and no meshes to hide, so it leaves the
    /// robes as they are.
    /// </summary>
    private static void Switch(ChangeSkinMeshBtn b, TextureType mask, TextureType clearMask, SkinMeshType shows, SkinMeshType[] hides)
    {
        b.typeMask = mask;
        b.clearTypeMask = clearMask;
        b.activeMeshes = new[] { shows };
        b.disableMeshes = hides;
    }

    /// <summary>
    /// A mask may hold two bits, such as ArmLeft and ArmRight; the same mask goes to each button,
    /// so one click acts on both sides.
    /// </summary>
    private static RowChoice ArmourRow(SceneObject content, RowLocks locks, string caption, MeshType mask)
    {
        var (row, choice) = Row(content, locks, caption, r => r.meshTypeMask = mask);
        StepPair(row, choice, caption, "PrevMesh", "NextMesh", out var prev, out var next);
        prev.AddComponent<PrevMeshBtn>(b => b.typeMask = mask);
        next.AddComponent<NextMeshBtn>(b => b.typeMask = mask);
        // Without texture slots these step the armour colours directly.
        var (prevColour, nextColour) = ColourPair(row, choice, caption);
        prevColour.AddComponent<PrevMeshColorBtn>(b => b.meshTypeMask = mask);
        nextColour.AddComponent<NextMeshColorBtn>(b => b.meshTypeMask = mask);
        ClearButton(row, caption).AddComponent<ClearMeshBtn>(b => b.typeMask = mask);
        return choice;
    }

    /// <summary>
    /// Has no colour chevrons and no colour count, so the choice's colourLabel is not set here. The
    /// swatch sits at x = 244, as in the other rows.
    /// </summary>
    private static RowChoice EffectRow(SceneObject content, RowLocks locks, string caption, FXType mask)
    {
        var (row, choice) = Row(content, locks, caption, r => r.fxType = mask);
        StepPair(row, choice, caption, "PrevFX", "NextFX", out var prev, out var next);
        prev.AddComponent<PrevFXBtn>(b => b.typeMask = mask);
        next.AddComponent<NextFXBtn>(b => b.typeMask = mask);
        choice.swatch = Swatch(row, ColourX + Step + 2);
        ClearButton(row, caption).AddComponent<ClearFXBtn>(b => b.typeMask = mask);
        return choice;
    }

    // A row: its padlock, its caption, and what it has chosen (filled in by the row's choice).
    private static (SceneObject Row, RowChoice Choice) Row(SceneObject content, RowLocks locks, string caption, Action<RowChoice> slots)
    {
        // The node is named after its caption, and captions are not unique: "Belt" occurs in both
        // Clothing and Armour, so a search by name alone may find the wrong row. The width is
        // given as 0, and the contents are placed by fixed offsets from the left edge.
        var row = UiNode.Create(caption, content, r => r.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, RowHeight)));
        var choice = row.AddComponent<RowChoice>(c =>
        {
            c.caption = caption;
            // The caller's action sets one of textureType, meshTypeMask and fxType and leaves the
            // others at their defaults; that is how one RowChoice type serves every kind of row.
            slots(c);
        });
        var padlock = IconButton(row, "Lock", 0, ButtonTop, Step, UiIcon.LockOpen, ButtonStyle.Ghost);
        // Added here without a text, because the tip depends on whether the row is locked; passing
        // a tip to IconButton would add a second tooltip.
        padlock.AddComponent<Tooltip>();
        padlock.AddComponent<LockToggle>(l => (l.locks, l.row) = (locks, choice));
        UiNode.Create("Caption", row, r => r.Place(Vector2.Zero, Vector2.Zero, new(CaptionX, 0), new(CaptionWidth, RowHeight))).AddComponent<Label>(l =>
        {
            l.Text = caption;
            l.Face = FontFace.Strong;
            l.FontSize = 13;
        });
        return (row, choice);
    }

    // The style chevrons with the style's "n / N" between them.
    private static void StepPair(SceneObject row, RowChoice choice, string caption, string prevName, string nextName, out SceneObject prev, out SceneObject next)
    {
        // Captions start with a capital for the row and are lowered for use inside a tip: "Face
        // marks" gives "Previous face marks".
        var name = caption.ToLowerInvariant();
        prev = IconButton(row, prevName, StyleX, ButtonTop, Step, UiIcon.ChevronLeft, tip: "Previous " + name);
        choice.styleLabel = Count(row, "Style", StyleX + Step, StyleTextWidth);
        next = IconButton(row, nextName, StyleX + Step + StyleTextWidth, ButtonTop, Step, UiIcon.ChevronRight, tip: "Next " + name);
    }

    /// <summary>
    /// Returns only the button; each kind of row adds its own clearing component to it.
    /// </summary>
    private static SceneObject ClearButton(SceneObject row, string caption) =>
        IconButton(row, "Clear", ClearX, ButtonTop, Step, UiIcon.Close, ButtonStyle.Ghost, "Clear " + caption.ToLowerInvariant());

    // A group's header: a click folds the group; it counts the rows that are filled.
    private static PanelGroup Section(SceneObject content, PanelFolds folds, string title, string styleColumn, string colourColumn)
    {
        // The header is a sibling of its rows, not their parent, so folding has to work through
        // the group's list of rows.
        var header = UiNode.Create(title, content, r => r.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 30)));
        header.AddComponent<Button>(b =>
        {
            b.Style = ButtonStyle.Ghost;
            b.Icon = UiIcon.ChevronDown;
            b.Align = TextAlign.Left;
            b.FontSize = 12;
        });
        header.AddComponent<Tooltip>();
        UiNode.Create("Title", header, r => r.Place(Vector2.Zero, Vector2.Zero, new(CaptionX + 4, 4), new(CaptionWidth + 8, 22))).AddComponent<Label>(l =>
        {
            l.Text = title.ToUpperInvariant();
            l.Face = FontFace.Strong;
            l.FontSize = 12;
            l.Color = Theme.Dark.Accent;
        });
        // Right-aligned in 282 to 358, so it ends level with the clear buttons below. Its box
        // overlaps the colour heading, which runs to 320, so a long count text would reach into
        // that heading.
        var count = UiNode.Create("Count", header, r => r.Place(Vector2.Zero, Vector2.Zero, new(ClearX - 50, 4), new(76, 22))).AddComponent<Label>(l =>
        {
            l.FontSize = 12;
            l.Align = TextAlign.Right;
            l.Color = Theme.Dark.TextMuted;
        });
        // Each heading is centred over the whole column, chevrons included: the style one is 2 *
        // 26 + 44 = 96 wide from 114, the colour one 2 * 26 + 12 + 2 + 38 = 104 wide from 216. The
        // sums repeat those of StepPair and ColourPair and must change with them.
        foreach (var (text, x, w) in new[] { (styleColumn, StyleX, 2 * Step + StyleTextWidth), (colourColumn, ColourX, 2 * Step + SwatchSide + 2 + ColourTextWidth) })
            UiNode.Create(text, header, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, 4), new(w, 22))).AddComponent<Label>(l =>
            {
                l.Text = text;
                l.FontSize = 11;
                l.Align = TextAlign.Center;
                l.Color = Theme.Dark.TextMuted;
            });
        var group = header.AddComponent<PanelGroup>(g => (g.groupName, g.countLabel) = (title, count));
        // The group is registered while it still has no rows; the caller adds them to this same
        // object afterwards.
        folds.Add(group);
        return group;
    }

    // The colour chevrons with a swatch of the current colour and its "n / N" between them.
    private static (SceneObject Prev, SceneObject Next) ColourPair(SceneObject row, RowChoice choice, string caption)
    {
        var name = caption.ToLowerInvariant();
        var prev = IconButton(row, "PrevColour", ColourX, ButtonTop, Step, UiIcon.ChevronLeft, ButtonStyle.Ghost, $"Previous {name} colour");
        choice.swatch = Swatch(row, ColourX + Step + 2);
        // Starts 2 after the swatch and is 4 narrower than the column's text width, which leaves 2
        // before the next chevron.
        choice.colourLabel = Count(row, "Colour", ColourX + Step + SwatchSide + 4, ColourTextWidth - 4);
        var next = IconButton(row, "NextColour", ColourX + Step + SwatchSide + 2 + ColourTextWidth, ButtonTop, Step, UiIcon.ChevronRight, ButtonStyle.Ghost, $"Next {name} colour");
        return (prev, next);
    }

    /// <summary>
    /// A dot: a radius of half the side makes the square of 12 round, and (34 - 12) / 2 = 11
    /// centres it in the row. It starts transparent, so only its border shows until a colour is
    /// set. It takes no pointer events, as it is for display only.
    /// </summary>
    private static Image Swatch(SceneObject row, float x) =>
        UiNode.Create("Swatch", row, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, (RowHeight - SwatchSide) / 2), new(SwatchSide, SwatchSide))).AddComponent<Image>(i =>
        {
            i.Color = Color32.Clear;
            i.CornerRadius = SwatchSide / 2;
            i.BorderColor = Theme.Dark.TextDisabled;
            i.Highlight = false;
            i.RaycastTarget = false;
        });

    /// <summary>
    /// Made without a text; the caller stores the label in the row's choice, which fills it in. It
    /// is as tall as the row, so it lines up with the caption.
    /// </summary>
    private static Label Count(SceneObject row, string name, float x, float width) =>
        UiNode.Create(name, row, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, 0), new(width, RowHeight))).AddComponent<Label>(l =>
        {
            l.FontSize = 12;
            l.Align = TextAlign.Center;
            l.Color = Theme.Dark.TextMuted;
        });

    /// <summary>
    /// Without a tip no tooltip component is added, so a caller can add one of its own, as the
    /// padlock does.
    /// </summary>
    private static SceneObject IconButton(SceneObject parent, string name, float x, float y, float side, UiIcon icon, ButtonStyle style = ButtonStyle.Normal, string? tip = null)
    {
        var obj = UiNode.Create(name, parent, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, y), new(side, side)));
        obj.AddComponent<Button>(b => { b.Icon = icon; b.Style = style; });
        if (tip != null) obj.AddComponent<Tooltip>(t => t.Text = tip);
        return obj;
    }

    /// <summary>
    /// The height is fixed at 40: placed at y = 94 the buttons end at 134, 14 above the footer's
    /// lower edge.
    /// </summary>
    private static SceneObject FooterButton(SceneObject panel, string caption, UiIcon icon, float x, float y, float width, ButtonStyle style, string tip)
    {
        var obj = UiNode.Create(caption, panel, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, y), new(width, 40)));
        obj.AddComponent<Button>(b => { b.Text = caption; b.Icon = icon; b.Style = style; });
        obj.AddComponent<Tooltip>(t => t.Text = tip);
        return obj;
    }


    /// <summary>
    /// The node takes the text itself as its name, so changing a wording also changes the name it
    /// can be found by.
    /// </summary>
    private static void Text(SceneObject parent, string text, float x, float y, float w, float h, FontFace face, float size, Color32? color) =>
        UiNode.Create(text, parent, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, y), new(w, h))).AddComponent<Label>(l =>
        {
            l.Text = text;
            l.Face = face;
            l.FontSize = size;
            l.Color = color;
        });

    /// <summary>
    /// A line one pixel high, so the rounding and border of an image are turned off. Like the
    /// swatch, it does not react to the pointer.
    /// </summary>
    private static void Divider(SceneObject parent, float y) =>
        UiNode.Create("Divider", parent, r => r.Place(Vector2.Zero, Vector2.Zero, new(20, y), new(RowWidth, 1))).AddComponent<Image>(i =>
        {
            i.Color = Theme.Dark.PanelBorder;
            i.CornerRadius = 0;
            i.BorderColor = Color32.Clear;
            i.Highlight = false;
            i.RaycastTarget = false;
        });
}
