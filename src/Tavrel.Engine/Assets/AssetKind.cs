namespace Engine.Assets;

/// <summary>What an entry of a bundle holds.</summary>
public enum AssetKind
{
    /// <summary>A data asset of the system (a character config), stored as JSON.</summary>
    Config = 0,
    /// <summary>An object template: a scene-object hierarchy with components.</summary>
    Template = 1,
    /// <summary>A texture, stored as PNG.</summary>
    Texture = 2,
    /// <summary>Mesh data.</summary>
    Mesh = 3,
    /// <summary>Plain text.</summary>
    Text = 4,
}
