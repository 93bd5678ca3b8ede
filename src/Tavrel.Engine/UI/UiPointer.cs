using System.Numerics;

namespace Engine.UI;

/// <summary>The pointer as a control sees it during a press or drag, in screen pixels.</summary>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="PressPosition">Where the press began.</param>
/// <param name="Delta">Movement since the previous frame.</param>
public readonly record struct UiPointer(Vector2 Position, Vector2 PressPosition, Vector2 Delta);
