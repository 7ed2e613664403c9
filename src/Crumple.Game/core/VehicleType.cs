/*
 * Classifies vehicles by kind; an unassigned field reads as None, the zero value.
 */
namespace Crumple.Game.Core;

public enum VehicleType
{
    None = 0,
    Car = 1,
    CarWithTrailer = 2,
    Truck = 3,
    Trailer = 4,
    TruckWithTrailer = 5,
}
