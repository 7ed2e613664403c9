namespace Crumple.Engine.Adverts;

/// <summary>What the mediation SDK says about one advert: the unit it was asked for and the network that served it.</summary>
public sealed record AdvertInfo(string AdUnitId, string Network)
{
    /// <summary>Free text from the network (the campaign shown, say); may be empty.</summary>
    public string Description { get; init; } = string.Empty;
}
