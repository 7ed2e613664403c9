using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.UI;

/// <summary>A picture for UI images: a texture, or a rectangle of one (in texture pixels, origin top-left).</summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture texture)
        : this(name, texture, 0, 0, texture.Width, texture.Height)
    {
    }

    public Sprite(string name, Texture texture, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Texture Texture { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }
}
