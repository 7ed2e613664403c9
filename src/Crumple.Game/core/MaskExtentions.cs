namespace Crumple.Game.Core;

public static class MaskExtentions
{
    /// <summary>True when bit (layer mod 32) of the mask is set; layer 33 tests bit 1, layer −1 bit 31.</summary>
    public static bool LayerInMask(this int mask, int layer)
    {
        int bit = ((layer % 32) + 32) % 32;
        return (mask & (1 << bit)) != 0;
    }
}
