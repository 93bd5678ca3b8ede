using System.Runtime.InteropServices;

namespace Engine.Backend;

/// <summary>
/// The few OpenGL 1.0 entry points the renderer needs beside raylib (stencil, colour mask,
/// depth function, clears), looked up in the system GL library that raylib's context lives
/// in. Flush raylib's batch before calling any of them.
/// </summary>
internal static unsafe class Gl
{
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x0100;
    public const int StencilBufferBit = 0x0400;
    public const int StencilTest = 0x0B90;
    public const int LessOrEqual = 0x0203;
    public const int Equal = 0x0202;
    public const int Always = 0x0207;
    public const int Keep = 0x1E00;
    public const int Replace = 0x1E01;
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ScissorTest = 0x0C11;
    private const int Renderbuffer = 0x8D41;
    private const int ColorAttachment0 = 0x8CE0;
    private const int Rgba8 = 0x8058;
    private const int FramebufferComplete = 0x8CD5;
    private const int Nearest = 0x2600;
    private const int SamplesParameter = 0x80A9;
    private const int RendererName = 0x1F01;

    private static readonly IntPtr Handle = LoadSystemLibrary();
    private static readonly delegate* unmanaged<int, void> GlEnable = (delegate* unmanaged<int, void>)Export("glEnable");
    private static readonly delegate* unmanaged<int, void> GlDisable = (delegate* unmanaged<int, void>)Export("glDisable");
    private static readonly delegate* unmanaged<int, void> GlClear = (delegate* unmanaged<int, void>)Export("glClear");
    private static readonly delegate* unmanaged<int, void> GlClearStencil = (delegate* unmanaged<int, void>)Export("glClearStencil");
    private static readonly delegate* unmanaged<int, int, uint, void> GlStencilFunc = (delegate* unmanaged<int, int, uint, void>)Export("glStencilFunc");
    private static readonly delegate* unmanaged<int, int, int, void> GlStencilOp = (delegate* unmanaged<int, int, int, void>)Export("glStencilOp");
    private static readonly delegate* unmanaged<uint, void> GlStencilMask = (delegate* unmanaged<uint, void>)Export("glStencilMask");
    private static readonly delegate* unmanaged<byte, byte, byte, byte, void> GlColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Export("glColorMask");
    private static readonly delegate* unmanaged<byte, void> GlDepthMask = (delegate* unmanaged<byte, void>)Export("glDepthMask");
    private static readonly delegate* unmanaged<int, void> GlDepthFunc = (delegate* unmanaged<int, void>)Export("glDepthFunc");
    private static readonly delegate* unmanaged<int, int*, void> GlGetIntegerv = (delegate* unmanaged<int, int*, void>)Export("glGetIntegerv");
    private static readonly delegate* unmanaged<int, byte*> GlGetString = (delegate* unmanaged<int, byte*>)Export("glGetString");
    private static readonly delegate* unmanaged<int, uint*, void> GlGenFramebuffers = (delegate* unmanaged<int, uint*, void>)Export("glGenFramebuffers");
    private static readonly delegate* unmanaged<int, uint*, void> GlDeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Export("glDeleteFramebuffers");
    private static readonly delegate* unmanaged<int, uint, void> GlBindFramebuffer = (delegate* unmanaged<int, uint, void>)Export("glBindFramebuffer");
    private static readonly delegate* unmanaged<int, int> GlCheckFramebufferStatus = (delegate* unmanaged<int, int>)Export("glCheckFramebufferStatus");
    private static readonly delegate* unmanaged<int, uint*, void> GlGenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Export("glGenRenderbuffers");
    private static readonly delegate* unmanaged<int, uint*, void> GlDeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Export("glDeleteRenderbuffers");
    private static readonly delegate* unmanaged<int, uint, void> GlBindRenderbuffer = (delegate* unmanaged<int, uint, void>)Export("glBindRenderbuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, void> GlRenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Export("glRenderbufferStorageMultisample");
    private static readonly delegate* unmanaged<int, int, int, uint, void> GlFramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Export("glFramebufferRenderbuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> GlBlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Export("glBlitFramebuffer");
    private static readonly delegate* unmanaged<int, uint, void> GlBindTexture = (delegate* unmanaged<int, uint, void>)Export("glBindTexture");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> GlTexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Export("glTexImage2D");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> GlTexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Export("glTexSubImage2D");
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;

    /// <summary>True when the entry points for writing texture levels were found.</summary>
    public static bool TextureLevelsAvailable => GlBindTexture != null && GlTexImage2D != null && GlTexSubImage2D != null;

    /// <summary>
    /// Writes level <paramref name="level"/> of texture <paramref name="texture"/> from RGBA8
    /// pixels, <paramref name="width"/> × <paramref name="height"/>; with <paramref name="define"/>
    /// the level is made (a texture that has only its top level), otherwise overwritten.
    /// Leaves no texture bound.
    /// </summary>
    public static void WriteTextureLevel(uint texture, int level, int width, int height, void* pixels, bool define)
    {
        GlBindTexture(Texture2D, texture);
        if (define) GlTexImage2D(Texture2D, level, Rgba8, width, height, 0, Rgba, UnsignedByte, pixels);
        else GlTexSubImage2D(Texture2D, level, 0, 0, width, height, Rgba, UnsignedByte, pixels);
        GlBindTexture(Texture2D, 0);
    }

    /// <summary>True when every entry point was found.</summary>
    public static bool Available => GlEnable != null && GlDisable != null && GlClear != null && GlClearStencil != null
        && GlStencilFunc != null && GlStencilOp != null && GlStencilMask != null && GlColorMask != null
        && GlDepthMask != null && GlDepthFunc != null;

    public static void Enable(int capability) => GlEnable(capability);
    public static void Disable(int capability) => GlDisable(capability);
    public static void Clear(int mask) => GlClear(mask);
    public static void ClearStencil(int value) => GlClearStencil(value);
    public static void StencilFunc(int func, int reference, uint mask) => GlStencilFunc(func, reference, mask);
    public static void StencilOp(int stencilFail, int depthFail, int depthPass) => GlStencilOp(stencilFail, depthFail, depthPass);
    public static void StencilMask(uint mask) => GlStencilMask(mask);
    public static void ColorMask(bool on) => GlColorMask(B(on), B(on), B(on), B(on));
    public static void DepthMask(bool on) => GlDepthMask(B(on));
    public static void DepthFunc(int func) => GlDepthFunc(func);

    /// <summary>True when the entry points for multisampled offscreen pictures were found (OpenGL 3.0 framebuffers).</summary>
    public static bool MultisampleTargetsAvailable => GlGenFramebuffers != null && GlDeleteFramebuffers != null && GlBindFramebuffer != null
        && GlCheckFramebufferStatus != null && GlGenRenderbuffers != null && GlDeleteRenderbuffers != null && GlBindRenderbuffer != null
        && GlRenderbufferStorageMultisample != null && GlFramebufferRenderbuffer != null && GlBlitFramebuffer != null;

    /// <summary>
    /// Makes a framebuffer with one multisampled RGBA8 colour buffer of the size given and
    /// returns both names, or (0, 0) when the driver refuses it. Leaves framebuffer 0 bound.
    /// </summary>
    public static (uint Framebuffer, uint Colour) CreateMultisampleTarget(int width, int height, int samples)
    {
        uint fbo, colour;
        GlGenFramebuffers(1, &fbo);
        GlGenRenderbuffers(1, &colour);
        GlBindRenderbuffer(Renderbuffer, colour);
        GlRenderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        GlBindRenderbuffer(Renderbuffer, 0);
        GlBindFramebuffer(Framebuffer, fbo);
        GlFramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, colour);
        var complete = GlCheckFramebufferStatus(Framebuffer) == FramebufferComplete;
        GlBindFramebuffer(Framebuffer, 0);
        if (complete) return (fbo, colour);
        DeleteMultisampleTarget(fbo, colour);
        return (0, 0);
    }

    /// <summary>Frees what <see cref="CreateMultisampleTarget"/> made.</summary>
    public static void DeleteMultisampleTarget(uint framebuffer, uint colour)
    {
        if (framebuffer != 0) GlDeleteFramebuffers(1, &framebuffer);
        if (colour != 0) GlDeleteRenderbuffers(1, &colour);
    }

    /// <summary>Binds <paramref name="framebuffer"/> to <paramref name="target"/> (<see cref="Framebuffer"/>, <see cref="ReadFramebuffer"/> or <see cref="DrawFramebuffer"/>).</summary>
    public static void BindFramebuffer(int target, uint framebuffer) => GlBindFramebuffer(target, framebuffer);

    /// <summary>Resolves the colour of one framebuffer into another of the same size.</summary>
    public static void ResolveColour(uint from, uint to, int width, int height)
    {
        GlBindFramebuffer(ReadFramebuffer, from);
        GlBindFramebuffer(DrawFramebuffer, to);
        GlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
    }

    /// <summary>
    /// Samples per pixel of the framebuffer drawn to now (0 or 1 without multisampling; 0
    /// also when the query is missing). The window's own count may differ from what was
    /// asked for: raylib keeps the multisampling hint of an earlier window in the process.
    /// </summary>
    public static int Samples()
    {
        if (GlGetIntegerv == null) return 0;
        var samples = 0;
        GlGetIntegerv(SamplesParameter, &samples);
        return samples;
    }

    /// <summary>
    /// The GL_RENDERER string of the current context (the driver and device, such as
    /// "llvmpipe (LLVM 15.0.6, 256 bits)"), or null when it cannot be read.
    /// </summary>
    public static string? Renderer()
    {
        if (GlGetString == null) return null;
        var name = GlGetString(RendererName);
        return name == null ? null : Marshal.PtrToStringUTF8((IntPtr)name);
    }

    private static byte B(bool v) => v ? (byte)1 : (byte)0;

    private static IntPtr LoadSystemLibrary()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var handle)) return handle;
        return IntPtr.Zero;
    }

    private static IntPtr Export(string name)
        => Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var address) ? address : IntPtr.Zero;
}
