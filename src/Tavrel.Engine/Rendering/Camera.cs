using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Draws the scene as seen from its object: looking along the object's forward (+Z) with
/// its up (+Y) at the top of the screen. Cameras draw in ascending <see cref="Depth"/>.
/// Screen points are in pixels with the origin at the top-left corner and y growing down,
/// as the mouse reports them.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Cameras with a lower depth draw first.</summary>
    public int Depth { get; set; }

    /// <summary>What is painted before the objects.</summary>
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;

    /// <summary>The flat clear colour, and the horizon colour of the sky gradient.</summary>
    public Color ClearColor { get; set; } = new(0.62f, 0.66f, 0.72f);

    /// <summary>The colour at the top of the sky gradient.</summary>
    public Color SkyColor { get; set; } = new(0.2f, 0.3f, 0.45f);

    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClip { get; set; } = 0.05f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClip { get; set; } = 500f;

    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>
    /// Bit i set: objects on layer i are drawn only where a mask surface (a material with
    /// <see cref="Material.IsMask"/>) was drawn, and only where nothing nearer hides that surface.
    /// </summary>
    public int MaskedLayers { get; set; }

    /// <summary>The background painted inside mask surfaces before the masked layers are drawn.</summary>
    public Color MaskedBackground { get; set; } = new(0.45f, 0.6f, 0.8f);

    /// <summary>True when objects on a layer are drawn by this camera at all.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>True when a layer is drawn only inside mask surfaces.</summary>
    public bool IsMaskedLayer(int layer) => (MaskedLayers & (1 << layer)) != 0;

    /// <summary>The world-to-view matrix (row vectors, right-handed, looking down view −Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var eye = Transform.Position;
            return Matrix4x4.CreateLookAt(eye, eye + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>
    /// The perspective projection for an aspect ratio (width / height), row vectors, with
    /// the near plane at clip depth −1 and the far plane at +1 as OpenGL expects.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        var near = MathF.Max(NearClip, 1e-4f);
        var far = MathF.Max(FarClip, near * 1.001f);
        return new Matrix4x4(
            f / MathF.Max(aspect, 1e-4f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>The ray from the camera through a screen point, for the current screen size.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, Screen.Size);

    /// <summary>The ray from the camera through a screen point of a screen of the given size; it starts on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var (ndcX, ndcY) = ToNormalised(screenPoint, screenSize);
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = screenSize.X / MathF.Max(screenSize.Y, 1f);
        var t = Transform;
        var through = t.Forward + t.Right * (ndcX * tanHalf * aspect) + t.Up * (ndcY * tanHalf);
        return new Ray(t.Position + through * NearClip, Vector3.Normalize(through));
    }

    /// <summary>The current-screen pixel position of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.Size);

    /// <summary>
    /// The pixel position of a world point on a screen of the given size; z is its
    /// distance along the camera's forward (negative behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var t = Transform;
        var offset = world - t.Position;
        var depth = Vector3.Dot(offset, t.Forward);
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = screenSize.X / MathF.Max(screenSize.Y, 1f);
        var safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = Vector3.Dot(offset, t.Right) / (safeDepth * tanHalf * aspect);
        var ndcY = Vector3.Dot(offset, t.Up) / (safeDepth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, depth);
    }

    private static (float X, float Y) ToNormalised(Vector2 point, Vector2 size)
        => (point.X / MathF.Max(size.X, 1f) * 2f - 1f, 1f - point.Y / MathF.Max(size.Y, 1f) * 2f);
}
