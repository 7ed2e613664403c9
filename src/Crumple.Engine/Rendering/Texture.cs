using Crumple.Engine.Scenes;

namespace Crumple.Engine.Rendering;

/// <summary>An RGBA8 image kept on the CPU; the backend uploads it on first use and after <see cref="Version"/> changes.</summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Textures need a positive size.");
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, 0xAABBGGRR (bytes R, G, B, A in memory order).</summary>
    public uint[] Pixels { get; }

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
        => Pixels[y * Width + x] = (uint)(r | (g << 8) | (b << 16) | (a << 24));
}
