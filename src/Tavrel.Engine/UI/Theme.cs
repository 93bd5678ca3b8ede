using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Colours, radii and text sizes every control draws with. Sizes are in reference pixels
/// (1280×720) and scale with the canvas. <see cref="Dark"/> is the game's look: deep slate
/// panels, warm parchment text and a gold accent.
/// </summary>
public sealed class Theme
{
    /// <summary>The default look.</summary>
    public static Theme Dark { get; } = new();

    /// <summary>Panel fill.</summary>
    public Color32 Panel { get; init; } = UiColors.Hex(0x141821EE);
    /// <summary>Panel outline.</summary>
    public Color32 PanelBorder { get; init; } = UiColors.Hex(0x2C3446FF);
    /// <summary>A faint light line along a panel's top, for depth.</summary>
    public Color32 PanelHighlight { get; init; } = UiColors.Hex(0xFFFFFF14);
    /// <summary>Drop shadow under panels and pop-ups.</summary>
    public Color32 Shadow { get; init; } = UiColors.Hex(0x000000A0);
    /// <summary>The accent: selections, focus, filled bars.</summary>
    public Color32 Accent { get; init; } = UiColors.Hex(0xD9A75AFF);
    /// <summary>The accent under the pointer.</summary>
    public Color32 AccentBright { get; init; } = UiColors.Hex(0xF2C57EFF);
    /// <summary>The accent's dark end, for gradients.</summary>
    public Color32 AccentDeep { get; init; } = UiColors.Hex(0x9A6B2AFF);
    /// <summary>Text.</summary>
    public Color32 Text { get; init; } = UiColors.Hex(0xEDE6D6FF);
    /// <summary>Secondary text: hints, captions, placeholders.</summary>
    public Color32 TextMuted { get; init; } = UiColors.Hex(0x98A1B3FF);
    /// <summary>Text of controls that cannot be used now.</summary>
    public Color32 TextDisabled { get; init; } = UiColors.Hex(0x596173FF);
    /// <summary>Text on accent-coloured fills.</summary>
    public Color32 TextOnAccent { get; init; } = UiColors.Hex(0x1E160AFF);
    /// <summary>Marks of a failure (the notices of logged errors).</summary>
    public Color32 Failure { get; init; } = UiColors.Hex(0xE5735EFF);
    /// <summary>Marks of something done (a toast after a save).</summary>
    public Color32 Success { get; init; } = UiColors.Hex(0x7CC48AFF);
    /// <summary>Marks of something refused (a toast after a refused name).</summary>
    public Color32 Warning { get; init; } = UiColors.Hex(0xE8B04EFF);
    /// <summary>Marks of plain information (an information toast).</summary>
    public Color32 Information { get; init; } = UiColors.Hex(0x6FA3D9FF);
    /// <summary>Button fill at rest.</summary>
    public Color32 ButtonNormal { get; init; } = UiColors.Hex(0x283042FF);
    /// <summary>Button fill under the pointer.</summary>
    public Color32 ButtonHover { get; init; } = UiColors.Hex(0x343E57FF);
    /// <summary>Button fill while pressed.</summary>
    public Color32 ButtonPressed { get; init; } = UiColors.Hex(0x1C2230FF);
    /// <summary>Button fill when not interactable.</summary>
    public Color32 ButtonDisabled { get; init; } = UiColors.Hex(0x1C2029FF);
    /// <summary>Button outline.</summary>
    public Color32 ButtonBorder { get; init; } = UiColors.Hex(0x3C4660FF);
    /// <summary>Fill of text fields, tracks and list wells.</summary>
    public Color32 Field { get; init; } = UiColors.Hex(0x0C0F15FF);
    /// <summary>Outline of text fields and drop-downs.</summary>
    public Color32 FieldBorder { get; init; } = UiColors.Hex(0x343D52FF);
    /// <summary>Highlight of the entry under the pointer in lists.</summary>
    public Color32 RowHover { get; init; } = UiColors.Hex(0xFFFFFF12);
    /// <summary>Fill of the selected entry in lists.</summary>
    public Color32 RowSelected { get; init; } = UiColors.Hex(0xD9A75A33);
    /// <summary>Slider knob.</summary>
    public Color32 Handle { get; init; } = UiColors.Hex(0xF4ECDCFF);
    /// <summary>Scrollbar thumb.</summary>
    public Color32 ScrollThumb { get; init; } = UiColors.Hex(0x4A546CFF);
    /// <summary>Tooltip fill.</summary>
    public Color32 Tooltip { get; init; } = UiColors.Hex(0x0A0C11F4);

    /// <summary>Corner radius of panels.</summary>
    public float PanelRadius { get; init; } = 12;
    /// <summary>Corner radius of buttons, fields and lists.</summary>
    public float ControlRadius { get; init; } = 7;
    /// <summary>Inner padding of controls.</summary>
    public float Padding { get; init; } = 10;
    /// <summary>Size of running text.</summary>
    public float BodySize { get; init; } = 16;
    /// <summary>Size of small text (tooltips, captions).</summary>
    public float SmallSize { get; init; } = 13;
    /// <summary>Size of button captions.</summary>
    public float ButtonTextSize { get; init; } = 15;
    /// <summary>Size of panel titles.</summary>
    public float HeadingSize { get; init; } = 22;
    /// <summary>Seconds the pointer rests on a control before its tooltip shows.</summary>
    public float TooltipDelay { get; init; } = 0.45f;
}
