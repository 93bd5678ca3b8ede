namespace Tavrel.Content.Animation;

/// <summary>One animated channel of a bone: a rotation in degrees or an offset in metres about a parent axis.</summary>
internal enum BoneChannel
{
    /// <summary>Pitch: top towards the front, bottom towards the back.</summary>
    RotationX,
    /// <summary>Yaw about the vertical.</summary>
    RotationY,
    /// <summary>Roll: top towards +X (the character's left).</summary>
    RotationZ,
    /// <summary>Offset sideways (+X is the character's left).</summary>
    PositionX,
    /// <summary>Offset up.</summary>
    PositionY,
    /// <summary>Offset forward.</summary>
    PositionZ,
}
