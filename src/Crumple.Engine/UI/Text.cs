using System.Text;

namespace Crumple.Engine.UI;

/// <summary>
/// A label in the game's font, aligned inside its rectangle; <c>\n</c> starts a new line. The size is in
/// layout units (scaled with the canvas).
/// </summary>
public sealed class Text : Graphic
{
    private string value = string.Empty;
    [NonSerialized] private byte[]? utf8;

    /// <summary>The text shown.</summary>
    public string Value
    {
        get => value;
        set
        {
            value ??= string.Empty;
            if (value == this.value) return;
            this.value = value;
            utf8 = null;
        }
    }

    /// <summary>Glyph height in layout units.</summary>
    public float FontSize = 24f;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Extra space between glyphs in layout units.</summary>
    public float Spacing = 1f;

    /// <summary>
    /// <see cref="Value"/> as zero-terminated UTF-8 for a backend's text drawing. Encoded once per change of the
    /// value; the span stays valid (and unchanged) after later changes, which encode into a new buffer.
    /// </summary>
    public ReadOnlySpan<byte> Utf8
    {
        get
        {
            if (utf8 is not null) return utf8;
            var b = new byte[Encoding.UTF8.GetByteCount(value) + 1];
            Encoding.UTF8.GetBytes(value, b);
            return utf8 = b;
        }
    }
}
