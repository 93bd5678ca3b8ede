namespace Tavrel;

/// <summary>The current choice of one effect slot: its worn mesh (−1 none).</summary>
public readonly record struct FxSlotChoice(FXType Type, int SelectedMesh);
