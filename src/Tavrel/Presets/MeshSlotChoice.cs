namespace Tavrel;

/// <summary>The current choice of one armour slot: its worn mesh (−1 none) and that mesh's texture variant.</summary>
public readonly record struct MeshSlotChoice(MeshType Type, int SelectedMesh, int SelectedTexture);
