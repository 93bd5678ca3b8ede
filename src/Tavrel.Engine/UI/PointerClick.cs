using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>What a click handler is told about a click.</summary>
/// <param name="Target">The object clicked (the one whose handlers are called).</param>
/// <param name="Position">The pointer at release, in screen pixels.</param>
/// <param name="MouseButton">The mouse button: 0 primary.</param>
public readonly record struct PointerClick(SceneObject Target, Vector2 Position, int MouseButton);
