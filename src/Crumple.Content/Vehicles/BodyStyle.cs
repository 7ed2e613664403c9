namespace Crumple.Content.Vehicles;

/// <summary>The shape family of a car body.</summary>
public enum BodyStyle
{
    /// <summary>Five doors, a short nose, an upright hatch over the tail.</summary>
    Hatchback = 0,

    /// <summary>Two doors, a long low bonnet, a fastback roof down to a short boot lid.</summary>
    Coupe = 1,
}
