using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// Takes the thumbnail of a preset: the current character's head and shoulders seen from
/// the front, square, over a plain backdrop. It keeps a camera of its own on an inactive
/// object, so the camera is never part of the window's picture and is used only for these
/// shots; without a window (or a character) there is no picture.
/// </summary>
public class CharacterPortrait : Behaviour, IPresetThumbnail
{
    /// <summary>Vertical field of view of the portrait, in degrees.</summary>
    public float fieldOfView = 28f;

    /// <summary>Distance from the camera to the middle of the picture, in metres.</summary>
    public float distance = 1.15f;

    /// <summary>How far below the head bone the middle of the picture lies: head and shoulders.</summary>
    public float dropBelowHead = 0.02f;

    /// <summary>The backdrop colour behind the character.</summary>
    public Color backdrop = new(0.16f, 0.18f, 0.23f);

    private Camera? _camera;

    /// <inheritdoc />
    protected override void OnWake()
    {
        var obj = new SceneObject("PortraitCamera");
        obj.Transform.SetParent(Transform);
        _camera = obj.AddComponent<Camera>(c =>
        {
            c.ClearMode = CameraClearMode.SolidColor;
            c.ClearColor = backdrop;
            c.FieldOfView = fieldOfView;
            c.NearClip = 0.05f;
            c.FarClip = 20f;
        });
        obj.SetActive(false);
    }

    /// <inheritdoc />
    public void Take(Action<Texture2D?> done)
    {
        var config = ConfigManager.Instance?.Config;
        var head = config?.GetHead();
        var character = config?.GetCharacter();
        if (_camera == null || character == null || head == null || !head.IsAlive)
        {
            done(null);
            return;
        }
        var root = character.Transform;
        var forward = Vector3.Normalize(new Vector3(root.Forward.X, 0, root.Forward.Z));
        if (!float.IsFinite(forward.X)) forward = Vector3.UnitZ;
        var middle = head.Position - Vector3.UnitY * dropBelowHead;
        _camera.Transform.Position = middle + forward * distance + Vector3.UnitY * 0.04f;
        _camera.Transform.LookAt(middle);
        _camera.ClearColor = backdrop;
        _camera.FieldOfView = fieldOfView;
        CameraShots.Take(_camera, PresetFiles.ThumbnailSize, done);
    }
}
