using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Backend;

/// <summary>
/// Draws a world's 3D content through raylib, once per enabled camera in ascending depth:
/// clear (sky gradient, flat colour, depth only or nothing), opaque surfaces front to back,
/// mask surfaces and the masked layers inside them, then transparent surfaces back to front.
/// The sky gradient is filled in after the opaque surfaces, behind them, so that no pixel a
/// surface covers is shaded twice; surfaces that fade into the sky are drawn opaque, mixing
/// with the sky colour in their shader instead of blending over a drawn sky. Needs the
/// window's GL context: only the window host creates it.
/// <para>
/// Rigid surfaces whose box lies wholly outside the camera's view are not submitted. The
/// masked layers are drawn under a scissor box around the mask surfaces (a doorway), and
/// rigid surfaces outside that box are left out: the stencil would reject all their
/// pixels, but a software rasteriser pays for every triangle and every sample it tests.
/// For the same reason a renderer may draw only part of its mesh
/// (<see cref="Renderer.DrawnTriangles"/>, the skin that worn pieces always cover left out).
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private readonly ShaderLibrary _shaders;
    private readonly StencilMasking _masking;
    private readonly List<DrawItem> _items = new();
    private readonly List<DrawItem> _pass = new();
    private readonly Comparison<DrawItem> _backToFront;
    private readonly Comparison<DrawItem> _frontToBack;
    private Matrix4x4[] _palette = new Matrix4x4[ShaderSources.MaxBones];
    private readonly HashSet<SkinnedMeshRenderer> _warnedBones = new(ReferenceEqualityComparer.Instance);
    private Vector3 _viewPosition;
    private FrameLight _light;
    // The camera whose sky is still to be filled in behind its opaque surfaces, if any.
    private Camera? _skyPending;
    // The camera of the pass being drawn when its surfaces that fade into the sky are drawn
    // opaque (the unmasked opaque pass under a sky), else null.
    private Camera? _fadeCamera;
    private Vector4 _viewport;
    // The camera's view then projection, and the pixels the masks may cover in its masked passes.
    private Matrix4x4 _viewProjection;
    private (int X, int Y, int Width, int Height) _maskBox;
    // Counts cameras drawn; a program whose stamp differs still holds another camera's uniforms.
    private int _frameStamp;

    /// <summary>Compiles the shaders; call with the window open.</summary>
    public SceneRenderer()
    {
        _shaders = new ShaderLibrary();
        _masking = new StencilMasking(_shaders);
        // Made once: a lambda that reads the view position would be a new delegate every pass.
        _backToFront = (a, b) => Vector3.DistanceSquared(b.Origin, _viewPosition).CompareTo(Vector3.DistanceSquared(a.Origin, _viewPosition));
        _frontToBack = (a, b) => a.Material.FadeIntoSky != b.Material.FadeIntoSky ? a.Material.FadeIntoSky.CompareTo(b.Material.FadeIntoSky)
            : Vector3.DistanceSquared(a.Origin, _viewPosition).CompareTo(Vector3.DistanceSquared(b.Origin, _viewPosition));
    }

    /// <summary>True when every shader compiled and the stencil entry points were found.</summary>
    public bool Ready => _shaders.Complete && Gl.Available;

    /// <summary>Figures of the last frame.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>Draws every enabled camera of the world into the current frame.</summary>
    public void Draw(World world)
    {
        Stats.Reset();
        var cameras = world.FindAll<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        Rlgl.DrawRenderBatchActive();
        if (cameras.Count == 0)
        {
            ClearSolid(new Color(0.08f, 0.09f, 0.11f));
            return;
        }
        CollectItems(world);
        var light = world.FindAll<Light>().FirstOrDefault(l => l.IsActiveAndEnabled);
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        foreach (var camera in cameras) DrawCamera(camera, light, width, height);
        Stats.Cameras = cameras.Count;
    }

    /// <summary>
    /// Draws the world through <paramref name="camera"/> into an off-screen square of twice
    /// <paramref name="size"/> and scales it down to <paramref name="size"/> (smooth edges without
    /// multisampling); the pixels with rows from the bottom, or null when the target could not be made.
    /// </summary>
    public Engine.Rendering.Texture2D? Shoot(World world, Camera camera, int size)
    {
        var side = size * 2;
        var target = Raylib.LoadRenderTexture(side, side);
        if (target.Id == 0) return null;
        try
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(target);
            CollectItems(world);
            DrawCamera(camera, world.FindAll<Light>().FirstOrDefault(l => l.IsActiveAndEnabled), side, side);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                Raylib.ImageResize(ref image, size, size);
                var shot = new Engine.Rendering.Texture2D(size, size, "CameraShot");
                // A render target's rows start at the bottom, as a texture's do.
                new ReadOnlySpan<Color32>(image.Data, size * size).CopyTo(shot.Pixels);
                return shot;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <inheritdoc />
    public void Dispose() => _shaders.Dispose();

    private void CollectItems(World world)
    {
        _items.Clear();
        foreach (var renderer in world.FindAll<Renderer>())
        {
            if (!renderer.IsActiveAndEnabled) continue;
            // The shared slot holds the own instance once there is one; reading Material
            // would create an instance for every renderer drawn.
            var material = renderer.SharedMaterial;
            var mesh = renderer switch
            {
                MeshRenderer m => m.Mesh,
                SkinnedMeshRenderer s => s.Mesh,
                _ => null,
            };
            if (material == null || mesh == null) continue;
            var gpu = GpuMesh.Resolve(mesh);
            if (gpu == null)
            {
                Stats.Skipped++;
                continue;
            }
            var skinned = renderer is SkinnedMeshRenderer smr && gpu.Skinned && smr.Bones.Length > 0;
            _items.Add(new DrawItem(renderer, mesh, gpu, material, skinned, renderer.SceneObject.Layer,
                renderer.Transform.LocalToWorld));
        }
    }

    private void DrawCamera(Camera camera, Light? light, int width, int height)
    {
        Clear(camera);

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix(width / (float)height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _viewPosition = camera.Transform.Position;
        _light = FrameLight.Of(light);
        _frameStamp++;
        _viewport = new Vector4(0, 0, width, height);
        _viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(width / (float)height);

        DrawPass(camera, masked: false, transparent: false);
        if (_skyPending == camera)
        {
            _skyPending = null;
            _masking.DrawGradient(camera.SkyColor, camera.ClearColor, depth: 1f, writeDepth: false, testDepth: true);
        }
        if (camera.MaskedLayers != 0 && Gl.Available && HasMasked(camera))
        {
            var masks = _items.Where(i => i.Material.IsMask && camera.DrawsLayer(i.Layer) && !camera.IsMaskedLayer(i.Layer)).ToList();
            _masking.MarkMasks(masks, item => DrawMaskSurface(item));
            _maskBox = MaskBox(masks, width, height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_maskBox.X, _maskBox.Y, _maskBox.Width, _maskBox.Height);
            _masking.FillMaskedBackground(camera);
            DrawPass(camera, masked: true, transparent: false);
            DrawPass(camera, masked: true, transparent: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _masking.SealMasks(masks, item => DrawMaskSurface(item));
            _masking.End();
        }
        DrawPass(camera, masked: false, transparent: true);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    // Blended surfaces go to the transparent pass. One that fades into the sky is drawn opaque
    // where its camera draws a sky (not inside masks, whose background is another) and its
    // program compiled; elsewhere it blends by its alpha.
    private bool IsBlended(DrawItem item, Camera camera, bool masked)
    {
        var material = item.Material;
        if (!material.FadeIntoSky) return material.Transparent;
        var fades = !masked && camera.ClearMode == CameraClearMode.Sky && _shaders.Gradient != null
            && _shaders.Surface(material.Family, item.Influences, fadeIntoSky: true) != null;
        return !fades;
    }

    // The pixels every mask surface may cover (the whole screen when one is skinned, which
    // moves off its box, or reaches behind the camera).
    private (int X, int Y, int Width, int Height) MaskBox(List<DrawItem> masks, int width, int height)
    {
        var (x0, y0, x1, y1) = (width, height, 0, 0);
        foreach (var mask in masks)
        {
            if (mask.Skinned) return (0, 0, width, height);
            var r = ViewCulling.PixelRect(mask.Gpu.BoundsMin, mask.Gpu.BoundsMax, mask.World * _viewProjection, width, height);
            if (r.Width <= 0 || r.Height <= 0) continue;
            (x0, y0, x1, y1) = (Math.Min(x0, r.X), Math.Min(y0, r.Y), Math.Max(x1, r.X + r.Width), Math.Max(y1, r.Y + r.Height));
        }
        return x1 <= x0 || y1 <= y0 ? (0, 0, 0, 0) : (x0, y0, x1 - x0, y1 - y0);
    }

    // False for a rigid surface wholly outside the view, or, in a masked pass, outside the
    // masks' box. Skinned surfaces move off their mesh's box with their bones: always drawn.
    private bool MayShow(DrawItem item, bool masked)
    {
        if (item.Skinned) return true;
        var toClip = item.World * _viewProjection;
        // A toon outline reaches past the surface by its width (twice it, for scaled objects).
        var margin = new Vector3(item.Material.Family == ShaderFamily.Toon ? 2f * item.Material.OutlineWidth : 0f);
        var min = item.Gpu.BoundsMin - margin;
        var max = item.Gpu.BoundsMax + margin;
        if (ViewCulling.IsOutside(min, max, toClip)) return false;
        if (!masked) return true;
        var r = ViewCulling.PixelRect(min, max, toClip, (int)_viewport.Z, (int)_viewport.W);
        var b = _maskBox;
        return r.X < b.X + b.Width && b.X < r.X + r.Width && r.Y < b.Y + b.Height && b.Y < r.Y + r.Height;
    }

    private bool HasMasked(Camera camera)
    {
        foreach (var item in _items)
            if (camera.DrawsLayer(item.Layer) && camera.IsMaskedLayer(item.Layer)) return true;
        return false;
    }

    private void Clear(Camera camera)
    {
        switch (camera.ClearMode)
        {
            case CameraClearMode.Sky:
                _masking.ClearDepthAndStencil();
                // With the gradient program the sky is filled in behind the opaque surfaces;
                // without it, the fallback fill goes first and the surfaces over it.
                if (_shaders.Gradient != null) _skyPending = camera;
                else _masking.DrawGradient(camera.SkyColor, camera.ClearColor, depth: 0f, writeDepth: false);
                break;
            case CameraClearMode.SolidColor:
                ClearSolid(camera.ClearColor);
                break;
            case CameraClearMode.DepthOnly:
                _masking.ClearDepthAndStencil();
                break;
            case CameraClearMode.Nothing:
                // Even when the picture is kept, the stencil must start empty, or masks of an
                // earlier camera would open this camera's masked layers.
                _masking.ClearStencil();
                break;
        }
    }

    private void ClearSolid(Color color)
    {
        var c = color.ToColor32();
        Rlgl.ClearColor(c.r, c.g, c.b, 255);
        if (Gl.Available)
        {
            Rlgl.EnableDepthMask();
            Gl.StencilMask(0xFF);
            Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit);
        }
        else Rlgl.ClearScreenBuffers();
    }

    // The camera's light and view go only to the programs that draw, when they first do:
    // some are compiled mid-frame, and the others need no upload.
    private void SetFrameUniforms(ShaderProgram program)
    {
        if (program.FrameStamp == _frameStamp) return;
        program.FrameStamp = _frameStamp;
        program.Set("lightDir", _light.Direction);
        program.Set("lightColor", _light.Color);
        program.Set("ambientSky", _light.Sky);
        program.Set("ambientGround", _light.Ground);
        program.Set("viewPos", _viewPosition);
    }

    private void DrawPass(Camera camera, bool masked, bool transparent)
    {
        _pass.Clear();
        foreach (var item in _items)
        {
            if (!camera.DrawsLayer(item.Layer) || camera.IsMaskedLayer(item.Layer) != masked) continue;
            if (item.Material.IsMask || IsBlended(item, camera, masked) != transparent) continue;
            if (!MayShow(item, masked))
            {
                Stats.Culled++;
                continue;
            }
            _pass.Add(item);
        }
        _fadeCamera = masked || transparent ? null : camera;
        if (_pass.Count == 0) return;
        if (transparent)
        {
            // Back to front, so that nearer glass blends over farther.
            _pass.Sort(_backToFront);
            Rlgl.DisableDepthMask();
        }
        else
        {
            // Front to back, and surfaces that fade into the sky (grounds) last: the depth
            // test then skips the pixels hidden behind nearer surfaces before shading them.
            _pass.Sort(_frontToBack);
            // Opaque surfaces leave alpha one, so blending them gives the very same pixels;
            // but a software rasteriser would read every sample back to blend it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        foreach (var item in _pass)
        {
            // Glows add their light to what is behind them.
            var additive = transparent && item.Material.Additive;
            if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
            DrawItemWithOutline(item);
            if (additive) Raylib.EndBlendMode();
        }
        if (transparent) Rlgl.EnableDepthMask();
        else Rlgl.EnableColorBlend();
    }

    private void DrawItemWithOutline(DrawItem item)
    {
        var material = item.Material;
        if (material.Family == ShaderFamily.Toon && item.Renderer.DrawOutline && material.OutlineWidth > 0 && !material.DoubleSided)
        {
            var ink = _shaders.Outline(item.Influences);
            if (ink != null)
            {
                // The inverted hull: the surface pushed outwards, only its back faces drawn,
                // shows as an ink line around the silhouette and at creases.
                var c = material.Color;
                ink.Set("inkColor", new Vector4(c.r * 0.12f + 0.02f, c.g * 0.1f + 0.015f, c.b * 0.12f + 0.03f, 1f));
                ink.Set("outlineWidth", material.OutlineWidth);
                Rlgl.SetCullFace(item.Mirrored ? CullBack : CullFront);
                Submit(item, ink);
                Rlgl.SetCullFace(CullBack);
            }
        }
        var fades = material.FadeIntoSky && _fadeCamera != null;
        var program = fades ? _shaders.Surface(material.Family, item.Influences, fadeIntoSky: true) : _shaders.Surface(material.Family, item.Influences);
        if (program == null)
        {
            Stats.Skipped++;
            return;
        }
        SetFrameUniforms(program);
        SetMaterialUniforms(program, material);
        if (fades)
        {
            var camera = _fadeCamera!;
            program.Set("topColor", new Vector4(camera.SkyColor.r, camera.SkyColor.g, camera.SkyColor.b, 1f));
            program.Set("bottomColor", new Vector4(camera.ClearColor.r, camera.ClearColor.g, camera.ClearColor.b, 1f));
            program.Set("skyViewport", _viewport);
        }
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        else if (item.Mirrored) Rlgl.SetCullFace(CullFront);
        Submit(item, program);
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        else if (item.Mirrored) Rlgl.SetCullFace(CullBack);
    }

    private void DrawMaskSurface(DrawItem item)
    {
        var program = _shaders.Surface(ShaderFamily.Unlit, item.Influences);
        if (program == null) return;
        SetFrameUniforms(program);
        SetMaterialUniforms(program, item.Material);
        Rlgl.DisableBackfaceCulling();
        Submit(item, program);
        Rlgl.EnableBackfaceCulling();
    }

    private static void SetMaterialUniforms(ShaderProgram program, EngineMaterial material)
    {
        var c = material.Color;
        program.Set("tint", new Vector4(c.r, c.g, c.b, c.a));
        program.Set("emission", material.Emission);
        program.Set("opaque", material.Transparent || material.FadeIntoSky ? 0f : 1f);
        program.Material.Maps[0].Texture = GpuTexture.Resolve(material.MainTexture);
    }

    private void Submit(DrawItem item, ShaderProgram program)
    {
        var transform = item.World;
        if (item.Skinned)
        {
            WritePalette(item);
            transform = Matrix4x4.Identity;
        }
        program.SetTextureRect(item.Renderer.TextureRect);
        var mesh = item.Gpu.For(item.Mesh, item.Renderer.DrawnTriangles);
        Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Transpose(transform));
        Stats.DrawCalls++;
        Stats.Triangles += mesh.TriangleCount;
    }

    // Bone i maps mesh space to world: its bind pose (mesh to bone at binding) then the
    // bone's current local-to-world. A missing bone holds its vertices on the renderer.
    private void WritePalette(DrawItem item)
    {
        var renderer = (SkinnedMeshRenderer)item.Renderer;
        var count = item.Gpu.BoneCount;
        if (_palette.Length < count) _palette = new Matrix4x4[count];
        var bindPoses = item.Mesh.BindPoses;
        var bones = renderer.Bones;
        if ((bones.Length < count || bindPoses.Length < count) && _warnedBones.Add(renderer))
            Services.Log.Error($"Skinned mesh \"{item.Mesh.Name}\" on \"{renderer.SceneObject.Name}\" has {bindPoses.Length} bind poses for {bones.Length} bones; unmatched vertices stay with the object.");
        for (var i = 0; i < count; i++)
        {
            var bone = i < bones.Length ? bones[i] : null;
            _palette[i] = bone != null && i < bindPoses.Length && !bone.IsDestroyed
                ? bindPoses[i] * bone.LocalToWorld
                : item.World;
        }
        item.Gpu.SetBones(_palette.AsSpan(0, count));
    }

    /// <summary>One renderer's draw in this frame.</summary>
    internal readonly record struct DrawItem(Renderer Renderer, EngineMesh Mesh, GpuMesh Gpu, EngineMaterial Material, bool Skinned, int Layer, Matrix4x4 World)
    {
        /// <summary>The object's position, for sorting.</summary>
        public Vector3 Origin => World.Translation;

        /// <summary>Bone influences per vertex the draw blends (0 when drawn rigid).</summary>
        public int Influences => Skinned ? Gpu.Influences : 0;

        /// <summary>
        /// True when the object is mirrored (an odd number of negative scales), which turns
        /// its triangles' winding around: its back faces are then the ones to cull.
        /// </summary>
        public bool Mirrored => !Skinned && World.GetDeterminant() < 0;
    }
}
