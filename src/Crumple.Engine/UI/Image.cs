namespace Crumple.Engine.UI;

/// <summary>A rectangle of colour, optionally textured by a <see cref="Sprite"/>, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; without one the rectangle is plain colour.</summary>
    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>0 fills from the left/bottom, 1 from the right/top (linear fills).</summary>
    public int FillOrigin;

    public bool FillClockwise = true;

    /// <summary>Part drawn, 0…1, when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
