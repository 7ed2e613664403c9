namespace Crumple.Engine.Adverts;

/// <summary>The record a successful SDK initialisation hands back; the game does not read it.</summary>
public sealed record AdvertConfiguration(string Provider);
