using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>One RGBA pixel, one byte per channel.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red.</summary>
    public byte r;
    /// <summary>Green.</summary>
    public byte g;
    /// <summary>Blue.</summary>
    public byte b;
    /// <summary>Alpha (255 opaque).</summary>
    public byte a;

    /// <summary>Creates a pixel.</summary>
    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Fully transparent black.</summary>
    public static Color32 Clear => default;

    /// <inheritdoc />
    public bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <inheritdoc />
    public override int GetHashCode() => r | g << 8 | b << 16 | a << 24;
    /// <summary>Equality of all four channels.</summary>
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    /// <summary>Inequality of any channel.</summary>
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    /// <inheritdoc />
    public override string ToString() => $"({r}, {g}, {b}, {a})";
}
