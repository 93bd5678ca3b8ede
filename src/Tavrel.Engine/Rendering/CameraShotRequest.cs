namespace Engine.Rendering;

/// <summary>One shot asked of <see cref="CameraShots"/>: the camera, the picture's side in pixels and who gets it.</summary>
internal sealed record CameraShotRequest(Camera Camera, int Size, Action<Texture2D?> Done);
