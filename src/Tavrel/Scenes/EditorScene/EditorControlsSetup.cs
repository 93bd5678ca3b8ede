using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// The editor screen's controls: the "Appearance" panel down the left side (step rows for
/// every body texture, clothing, robe, armour and effect group, the shader drop-down, and the
/// randomise and clear-all buttons) and the character switch at the top centre with the
/// race's name. The groups below are the screen's scene data: each row's masks.
/// </summary>
public static class EditorControlsSetup
{
    /// <summary>Width of the appearance panel, in reference pixels.</summary>
    public const float PanelWidth = 340;

    /// <summary>Height of the appearance panel: it ends above the atlas previews in the bottom left corner.</summary>
    public const float PanelHeight = 720 - 16 - 12 - EditorTextureSetup.PreviewSize - 16;

    private const float RowWidth = PanelWidth - 40;
    private const float RowHeight = 34;
    private const float Chevron = 30;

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
        NextCharacterBtn NextCharacter, PrevCharacterBtn PrevCharacter, Label RaceName);

    /// <summary>Adds the appearance panel and the character switch under <paramref name="canvas"/> (a UI object).</summary>
    public static Parts AddControlPanels(Transform canvas)
    {
        var panel = UiNode.Create("AppearancePanel", canvas.SceneObject, r => r.Place(Vector2.Zero, Vector2.Zero, new(16, 16), new(PanelWidth, PanelHeight)));
        panel.AddComponent<Image>(i => i.Shadow = true);
        Text(panel, "Appearance", 20, 14, RowWidth, 30, FontFace.Heading, Theme.Dark.HeadingSize, Theme.Dark.Accent);
        Text(panel, "Style and colour of every part", 20, 42, RowWidth, 18, FontFace.Body, Theme.Dark.SmallSize, Theme.Dark.TextMuted);
        Divider(panel, 66);

        var footerTop = PanelHeight - 104;
        var list = UiNode.Create("Rows", panel, r => r.Place(Vector2.Zero, Vector2.Zero, new(12, 72), new(PanelWidth - 24, footerTop - 80)));
        var content = UiNode.Create("Content", list, r => r.Stretch());
        content.AddComponent<VerticalLayout>(l => { l.Spacing = 2; l.Padding = 6; });
        var rows = list.AddComponent<ScrollView>(v => { v.Content = content.GetComponent<UiRect>(); v.Background = false; });

        Section(content, "Body", "Style", "Colour");
        foreach (var (caption, mask) in BodyTextures) TextureRow(content, caption, mask);
        Section(content, "Clothing", "Style", "Colour");
        foreach (var (caption, mask) in ClothingTextures) TextureRow(content, caption, mask);
        Section(content, "Robes and cloak", "Style", "Colour");
        foreach (var cloth in ClothSwitches) ClothRow(content, cloth.Caption, cloth.Mask, cloth.ClearMask, cloth.Shows, cloth.Hides);
        Section(content, "Armour", "Piece", "Colour");
        foreach (var (caption, mask) in ArmourGroups) ArmourRow(content, caption, mask);
        Section(content, "Effects", "Effect", "");
        foreach (var (caption, mask) in EffectGroups) EffectRow(content, caption, mask);

        Divider(panel, footerTop - 4);
        Text(panel, "Shader", 20, footerTop + 6, 100, 32, FontFace.Strong, Theme.Dark.BodySize, null);
        var shaderObject = UiNode.Create("ShaderSelector", panel, r => r.Place(Vector2.Zero, Vector2.Zero, new(120, footerTop + 6), new(RowWidth - 100, 32)));
        shaderObject.AddComponent<Dropdown>();
        var shader = shaderObject.AddComponent<ShaderSelector>();

        var half = (RowWidth - 8) / 2;
        var random = FooterButton(panel, "Randomise", UiIcon.Shuffle, 20, footerTop + 52, half, ButtonStyle.Accent, "A random look for every part")
            .AddComponent<RandomBtn>(RandomLook);
        var clearAll = FooterButton(panel, "Clear all", UiIcon.Close, 28 + half, footerTop + 52, half, ButtonStyle.Normal, "Back to the bare character")
            .AddComponent<ClearAllBtn>(BareLook);

        var (prev, next, race) = CharacterSwitch(canvas.SceneObject);
        return new Parts(panel, rows, random, clearAll, shader, next, prev, race);
    }

    // Every part takes part; robes follow the drawn robe choice, the pairs stay matched and the
    // hair colour runs through eyebrows, beard and the hair and beard meshes.
    private static void RandomLook(RandomBtn b)
    {
        b.skinMeshTypeMask = SkinMeshType.RobeShort | SkinMeshType.RobeLong | SkinMeshType.Cloak;
        b.meshTypeMask = ArmourGroups.Aggregate(default(MeshType), (m, g) => m | g.Mask);
        b.sameMeshes = MatchingPairs.Select(p => new TypeMask { types = p }).ToArray();
        b.textureTypeMask = AllTextures();
        b.colorTextureTypeMask = HairColours;
        b.colorMeshTypeMask = HairMeshes;
        b.fxTypeMask = FXType.Eye | FXType.Torso;
    }

    private static void BareLook(ClearAllBtn b)
    {
        b.skinedMeshesMask = SkinMeshType.RobeShort | SkinMeshType.RobeLong | SkinMeshType.Cloak;
        b.textureMask = AllTextures() & ~BareBody;
        b.meshMask = ArmourGroups.Aggregate(default(MeshType), (m, g) => m | g.Mask);
        b.fxMask = FXType.Eye | FXType.Torso;
    }

    private static TextureType AllTextures() => Enum.GetValues<TextureType>().Aggregate(default(TextureType), (m, t) => m | t);

    private static (PrevCharacterBtn, NextCharacterBtn, Label) CharacterSwitch(SceneObject canvas)
    {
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

    private static void TextureRow(SceneObject content, string caption, TextureType mask)
    {
        var row = Row(content, caption);
        IconButton(row, "PrevTexture", 104, 2, Chevron, UiIcon.ChevronLeft).AddComponent<PrevTextureBtn>(b => b.typeMask = mask);
        IconButton(row, "NextTexture", 136, 2, Chevron, UiIcon.ChevronRight).AddComponent<NextTextureBtn>(b => b.typeMask = mask);
        var (prevColour, nextColour) = ColourPair(row);
        prevColour.AddComponent<PrevColorBtn>(b => b.typeMask = mask);
        nextColour.AddComponent<NextColorBtn>(b => b.typeMask = mask);
        ClearButton(row).AddComponent<ClearTextureBtn>(b => b.typeMask = mask);
    }

    private static void ClothRow(SceneObject content, string caption, TextureType mask, TextureType clearMask, SkinMeshType shows, SkinMeshType[] hides)
    {
        var row = Row(content, caption);
        IconButton(row, "PrevTexture", 104, 2, Chevron, UiIcon.ChevronLeft).AddComponent<PrevSkinMeshBtn>(b => Switch(b, mask, clearMask, shows, hides));
        IconButton(row, "NextTexture", 136, 2, Chevron, UiIcon.ChevronRight).AddComponent<NextSkinMeshBtn>(b => Switch(b, mask, clearMask, shows, hides));
        var (prevColour, nextColour) = ColourPair(row);
        prevColour.AddComponent<PrevColorBtn>(b => b.typeMask = mask);
        nextColour.AddComponent<NextColorBtn>(b => b.typeMask = mask);
        ClearButton(row).AddComponent<ClearSkinMeshBtn>(b => (b.typeMask, b.disableMeshes) = (mask, new[] { shows }));
    }

    private static void Switch(ChangeSkinMeshBtn b, TextureType mask, TextureType clearMask, SkinMeshType shows, SkinMeshType[] hides)
    {
        b.typeMask = mask;
        b.clearTypeMask = clearMask;
        b.activeMeshes = new[] { shows };
        b.disableMeshes = hides;
    }

    private static void ArmourRow(SceneObject content, string caption, MeshType mask)
    {
        var row = Row(content, caption);
        IconButton(row, "PrevMesh", 104, 2, Chevron, UiIcon.ChevronLeft).AddComponent<PrevMeshBtn>(b => b.typeMask = mask);
        IconButton(row, "NextMesh", 136, 2, Chevron, UiIcon.ChevronRight).AddComponent<NextMeshBtn>(b => b.typeMask = mask);
        // Without texture slots these step the armour colours directly.
        var (prevColour, nextColour) = ColourPair(row);
        prevColour.AddComponent<PrevMeshColorBtn>(b => b.meshTypeMask = mask);
        nextColour.AddComponent<NextMeshColorBtn>(b => b.meshTypeMask = mask);
        ClearButton(row).AddComponent<ClearMeshBtn>(b => b.typeMask = mask);
    }

    private static void EffectRow(SceneObject content, string caption, FXType mask)
    {
        var row = Row(content, caption);
        IconButton(row, "PrevFX", 104, 2, Chevron, UiIcon.ChevronLeft).AddComponent<PrevFXBtn>(b => b.typeMask = mask);
        IconButton(row, "NextFX", 136, 2, Chevron, UiIcon.ChevronRight).AddComponent<NextFXBtn>(b => b.typeMask = mask);
        ClearButton(row).AddComponent<ClearFXBtn>(b => b.typeMask = mask);
    }

    private static SceneObject Row(SceneObject content, string caption)
    {
        var row = UiNode.Create(caption, content, r => r.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, RowHeight)));
        UiNode.Create("Caption", row, r => r.Place(Vector2.Zero, Vector2.Zero, new(6, 0), new(96, RowHeight))).AddComponent<Label>(l =>
        {
            l.Text = caption;
            l.Face = FontFace.Strong;
            l.FontSize = 14;
        });
        return row;
    }

    private static void Section(SceneObject content, string title, string styleColumn, string colourColumn)
    {
        var header = UiNode.Create(title, content, r => r.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 30)));
        UiNode.Create("Title", header, r => r.Place(Vector2.Zero, Vector2.Zero, new(6, 8), new(100, 22))).AddComponent<Label>(l =>
        {
            l.Text = title.ToUpperInvariant();
            l.Face = FontFace.Strong;
            l.FontSize = 12;
            l.Color = Theme.Dark.Accent;
        });
        foreach (var (text, x) in new[] { (styleColumn, 104f), (colourColumn, 176f) })
            UiNode.Create(text, header, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, 8), new(64, 22))).AddComponent<Label>(l =>
            {
                l.Text = text;
                l.FontSize = 11;
                l.Align = TextAlign.Center;
                l.Color = Theme.Dark.TextMuted;
            });
    }

    // The colour chevrons with a swatch between them.
    private static (SceneObject Prev, SceneObject Next) ColourPair(SceneObject row)
    {
        var prev = IconButton(row, "PrevColour", 176, 2, Chevron, UiIcon.ChevronLeft, ButtonStyle.Ghost);
        UiNode.Create("Swatch", row, r => r.Place(Vector2.Zero, Vector2.Zero, new(206, 11), new(12, 12))).AddComponent<Image>(i =>
        {
            i.Color = Theme.Dark.Accent;
            i.CornerRadius = 6;
            i.BorderColor = Theme.Dark.AccentDeep;
            i.Highlight = false;
            i.RaycastTarget = false;
        });
        var next = IconButton(row, "NextColour", 218, 2, Chevron, UiIcon.ChevronRight, ButtonStyle.Ghost);
        return (prev, next);
    }

    private static SceneObject ClearButton(SceneObject row) =>
        IconButton(row, "Clear", RowWidth - 8 - Chevron - 2, 2, Chevron, UiIcon.Close, ButtonStyle.Ghost);

    private static SceneObject IconButton(SceneObject parent, string name, float x, float y, float side, UiIcon icon, ButtonStyle style = ButtonStyle.Normal)
    {
        var obj = UiNode.Create(name, parent, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, y), new(side, side)));
        obj.AddComponent<Button>(b => { b.Icon = icon; b.Style = style; });
        return obj;
    }

    private static SceneObject FooterButton(SceneObject panel, string caption, UiIcon icon, float x, float y, float width, ButtonStyle style, string tip)
    {
        var obj = UiNode.Create(caption, panel, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, y), new(width, 40)));
        obj.AddComponent<Button>(b => { b.Text = caption; b.Icon = icon; b.Style = style; });
        obj.AddComponent<Tooltip>(t => t.Text = tip);
        return obj;
    }


    private static void Text(SceneObject parent, string text, float x, float y, float w, float h, FontFace face, float size, Color32? color) =>
        UiNode.Create(text, parent, r => r.Place(Vector2.Zero, Vector2.Zero, new(x, y), new(w, h))).AddComponent<Label>(l =>
        {
            l.Text = text;
            l.Face = face;
            l.FontSize = size;
            l.Color = color;
        });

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
