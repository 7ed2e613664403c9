/*
 * Carries an unchecked layer number that converts implicitly wherever an int is expected.
 */
namespace Crumple.Game.Core;

/// <summary>A physics-layer index as authored.</summary>
public struct Layer
{
    public int value;

    public Layer(int layer) => value = layer;

    public static implicit operator int(Layer layer) => layer.value;

    /// <summary>
    /// Invariant culture keeps the minus sign of −1 locale-independent.
    /// </summary>
    public override readonly string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
