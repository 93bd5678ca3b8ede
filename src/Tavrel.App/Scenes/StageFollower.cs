using System.Numerics;
using Engine.Scene;

namespace Tavrel.App.Scenes;

/// <summary>
/// Keeps the stage under the character shown: the ground disc, whose contact shadow sits
/// at its middle, moves each frame to below the point between the character's feet. So
/// the shadow follows the feet as they walk, and a character that walks away stays on lit
/// ground instead of stepping out into the sky's haze where the disc fades.
/// </summary>
public sealed class StageFollower : Behaviour
{
    private SceneObject? _character;
    private Transform? _footL;
    private Transform? _footR;

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        var character = ConfigManager.Instance?.Config?.GetCharacter();
        if (character == null || !character.ActiveInHierarchy) return;
        if (!ReferenceEquals(character, _character))
        {
            _character = character;
            _footL = Helper.FindTransform(character.Transform, "Foot.L");
            _footR = Helper.FindTransform(character.Transform, "Foot.R");
        }
        var at = _footL != null && _footR != null ? (_footL.Position + _footR.Position) / 2 : character.Transform.Position;
        Transform.Position = new Vector3(at.X, Transform.Position.Y, at.Z);
    }
}
