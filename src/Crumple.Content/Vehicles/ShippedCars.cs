using System.Numerics;
using Crumple.Content.Damage;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Vehicles;

/// <summary>The cars players drive: the reference templates equipped to dent, break glass and lose wheels.</summary>
public static class ShippedCars
{
    public static CarController Hatchback() => Crashable(CarTemplates.Hatchback());

    public static CarController Coupe() => Crashable(CarTemplates.Coupe());

    /// <summary>The hatchback in another paint.</summary>
    public static CarController Hatchback(Vector4 color)
    {
        var blueprint = CarTemplates.HatchbackBlueprint();
        blueprint.Color = color;
        return Crashable(CarTemplates.Build(blueprint));
    }

    private static CarController Crashable(CarController car)
    {
        CarDamageContent.Equip(car);
        return car;
    }
}
