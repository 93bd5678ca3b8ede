using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Tavrel.Mesh;

namespace Tavrel;

/// <summary>
/// What one row of the appearance panel has chosen now, read from the managers: the style as
/// "n / N" (its place among the slot's choices), the colour as "n / N", and a swatch of the
/// choice's real colour (taken from its texture, or an effect's material). An empty choice (a
/// bare layer, no piece worn) shows "– / N" and an empty swatch. A row holds one texture
/// slot, one group of armour slots (the first the character has leads, as the step buttons
/// do) or one effect slot. Its group calls <see cref="Refresh"/> every frame, also while the
/// group is folded, so the group's count stays right.
/// </summary>
public sealed class RowChoice : Behaviour
{
    /// <summary>Shown for an empty choice in place of its number.</summary>
    public const string NoneMark = "–";

    /// <summary>The row's caption ("Hair"), for tooltips.</summary>
    public string caption = "";

    /// <summary>The texture slot of a texture or cloth row.</summary>
    public TextureType textureType;

    /// <summary>The armour slots of an armour row (a left and right pair steps together).</summary>
    public MeshType meshTypeMask;

    /// <summary>The effect slot of an effect row.</summary>
    public FXType fxType;

    /// <summary>Where the style's "n / N" goes.</summary>
    public Label? styleLabel;

    /// <summary>Where the colour's "n / N" goes (none on effect rows).</summary>
    public Label? colourLabel;

    /// <summary>The swatch painted with the choice's colour.</summary>
    public Image? swatch;

    private MeshType[] _meshTypes = Array.Empty<MeshType>();
    private object? _shown;

    /// <summary>Whether the current character has the row's slot.</summary>
    public bool Offered { get; private set; }

    /// <summary>Whether the choice is something (not an empty layer, not "no piece").</summary>
    public bool Filled { get; private set; }

    /// <summary>The style's "n / N" as shown.</summary>
    public string StyleText { get; private set; } = "";

    /// <summary>The colour's "n / N" as shown ("" on effect rows).</summary>
    public string ColourText { get; private set; } = "";

    /// <summary>The swatch's colour; null for an empty swatch.</summary>
    public Color32? SwatchColour { get; private set; }

    /// <summary>Everything the row's slots are, for locks and a group's randomise.</summary>
    public RandomScope Scope => new(textureType, meshTypeMask, fxType);

    /// <inheritdoc />
    protected override void OnWake() => _meshTypes = EnumMask.Expand(meshTypeMask);

    /// <summary>Reads the slot and rewrites the texts and the swatch when the choice changed.</summary>
    public void Refresh()
    {
        if (_meshTypes.Length == 0 && meshTypeMask != 0) _meshTypes = EnumMask.Expand(meshTypeMask);
        var state = textureType != 0 ? TextureState() : meshTypeMask != 0 ? ArmourState() : EffectState();
        // A choice whose texture is still loading keeps the last picture until it arrives.
        if (state is not { } s || Equals(s, _shown)) return;
        _shown = s;
        (Offered, Filled, StyleText, ColourText, SwatchColour) = s;
        if (styleLabel != null) styleLabel.Text = StyleText;
        if (colourLabel != null) colourLabel.Text = ColourText;
        if (swatch == null) return;
        swatch.Color = SwatchColour ?? Color32.Clear;
        // A light ring keeps a dark colour visible on the dark panel.
        swatch.BorderColor = SwatchColour != null ? Theme.Dark.TextMuted : Theme.Dark.TextDisabled;
    }

    /// <summary>"n / N", or "– / N" for none.</summary>
    public static string Count(int? n, int total) => $"{(n is { } v ? (v + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : NoneMark)} / {total}";

    private State? TextureState()
    {
        if (TextureManager.Instance?.currentCharacterTextures.GetValueOrDefault(textureType) is not { } slot) return State.Absent;
        var current = slot.Current;
        if (current == null) return null;
        var colour = ChoiceColour.Of(current);
        var t = slot.SelectedTexture;
        var colours = t >= 0 && t < slot.textures.Length ? slot.textures[t].Length : 0;
        return colour == null
            ? new State(true, false, Count(null, slot.textures.Length), NoneMark, null)
            : new State(true, true, Count(t, slot.textures.Length), Count(slot.SelectedColor, colours), colour);
    }

    private State? ArmourState()
    {
        var meshes = MeshManager.Instance?.currentCharacterMeshes;
        AbstractMesh? slot = null;
        foreach (var type in _meshTypes)
            if (meshes?.GetValueOrDefault(type) is { } found)
            {
                slot = found;
                break;
            }
        if (slot == null) return State.Absent;
        // The step buttons walk every texture variant of every mesh: that walk is the style.
        var textures = slot.MeshTextures;
        var total = textures.Sum(t => t.textures.Length);
        var worn = slot.SelectedMesh;
        if (worn < 0 || worn >= textures.Count) return new State(true, false, Count(null, total), NoneMark, null);
        var texture = textures[worn];
        if (texture.Current is not { } current) return null;
        var place = textures.Take(worn).Sum(t => t.textures.Length) + texture.SelectedTexture;
        var v = texture.SelectedTexture;
        var colours = v >= 0 && v < texture.textures.Length ? texture.textures[v].Length : 0;
        return new State(true, true, Count(place, total), Count(texture.SelectedColor, colours), ChoiceColour.Of(current));
    }

    private State? EffectState()
    {
        if (MeshManager.Instance?.currentCharacterFxMeshes.GetValueOrDefault(fxType) is not { } slot) return State.Absent;
        if (slot.GetMesh() is not { } shown) return new State(true, false, Count(null, slot.MeshesCount), "", null);
        var material = shown.GetComponentInChildren<Renderer>()?.SharedMaterial;
        return new State(true, true, Count(slot.SelectedMesh, slot.MeshesCount), "", ChoiceColour.Of(material));
    }

    private sealed record State(bool Offered, bool Filled, string Style, string Colour, Color32? Swatch)
    {
        public static readonly State Absent = new(false, false, "", "", null);
    }
}
