namespace Crumple.Engine.Adverts;

/// <summary>
/// An advertising mediation SDK as the game uses it: initialise once per scene's advert manager, then create
/// interstitial adverts. Events may be raised from any thread by an implementation; through
/// <see cref="Adverts.Provider"/> they always arrive on the main loop, at the start of a frame, never inside the
/// call that caused them.
/// </summary>
public interface IAdvertProvider
{
    /// <summary>Short name for the log and the advert records ("none", "house", …).</summary>
    string Name { get; }

    /// <summary>Initialisation worked; the configuration record is the SDK's.</summary>
    event Action<AdvertConfiguration>? InitializationSucceeded;

    /// <summary>Initialisation failed; the error's text says why. There are no adverts after it.</summary>
    event Action<AdvertError>? InitializationFailed;

    /// <summary>
    /// Starts initialising with the application key (null when the build has none configured) and an optional user
    /// identifier. Ends with exactly one of the two initialisation events.
    /// </summary>
    void Initialize(string? appKey, string? userId);

    /// <summary>A new interstitial advert object for an advert unit (null when the build has none configured), not yet loaded.</summary>
    IInterstitialAdvert CreateInterstitial(string? adUnitId);
}
