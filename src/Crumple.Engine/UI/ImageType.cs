namespace Crumple.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple = 0,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled = 1,
}

/// <summary>Direction a filled image grows in.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (or the right with <see cref="Image.FillOrigin"/> 1).</summary>
    Horizontal = 0,

    /// <summary>From the bottom edge (or the top with origin 1).</summary>
    Vertical = 1,

    /// <summary>A pie sweeping clockwise from the top (counter-clockwise with <see cref="Image.FillClockwise"/> off).</summary>
    Radial360 = 2,
}
