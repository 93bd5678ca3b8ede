namespace Tavrel;

/// <summary>The current choice of one skin-texture slot.</summary>
public readonly record struct TextureSlotChoice(TextureType Type, int SelectedTexture, int SelectedColor);
