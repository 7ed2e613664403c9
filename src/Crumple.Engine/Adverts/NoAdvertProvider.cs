namespace Crumple.Engine.Adverts;

/// <summary>
/// The provider of a build without adverts (the default): initialisation fails with a plain reason, and an advert
/// object made anyway fails every load and show. The game carries on without adverts.
/// </summary>
public sealed class NoAdvertProvider : IAdvertProvider
{
    /// <summary>The reason every request fails.</summary>
    public static readonly AdvertError Off = new(0, "adverts are turned off (start with --adverts house for the game's own)");

    public string Name => "none";

    // Never raised: nothing here succeeds.
    public event Action<AdvertConfiguration>? InitializationSucceeded { add { } remove { } }

    public event Action<AdvertError>? InitializationFailed;

    public void Initialize(string? appKey, string? userId) => InitializationFailed?.Invoke(Off);

    public IInterstitialAdvert CreateInterstitial(string? adUnitId) => new Slot(adUnitId ?? string.Empty);

    private sealed class Slot(string adUnitId) : IInterstitialAdvert
    {
        public event Action<AdvertInfo>? Loaded { add { } remove { } }
        public event Action<AdvertError>? LoadFailed;
        public event Action<AdvertInfo>? Displayed { add { } remove { } }
        public event Action<AdvertInfo, AdvertError>? DisplayFailed;
        public event Action<AdvertInfo>? Clicked { add { } remove { } }
        public event Action<AdvertInfo>? Closed { add { } remove { } }
        public event Action<AdvertInfo>? InfoChanged { add { } remove { } }

        public void Load() => LoadFailed?.Invoke(Off);

        public bool IsReady() => false;

        public void Show(string? placement = null) => DisplayFailed?.Invoke(new AdvertInfo(adUnitId, "none"), Off);

        public void Destroy()
        {
        }
    }
}
