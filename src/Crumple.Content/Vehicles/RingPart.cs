namespace Crumple.Content.Vehicles;

/// <summary>The stretches of a body section, from the middle of the floor round to the middle of the roof.</summary>
internal enum RingPart
{
    Floor,
    FloorCorner,
    Side,
    Shoulder,
    Greenhouse,
    Rail,
    Roof,
}
