namespace Crumple.Engine.Adverts;

/// <summary>
/// One full-screen advert slot of the SDK: load it, ask whether it is ready, show it once per load, destroy it when
/// done. After <see cref="Destroy"/> it raises nothing more.
/// </summary>
public interface IInterstitialAdvert
{
    event Action<AdvertInfo>? Loaded;

    event Action<AdvertError>? LoadFailed;

    event Action<AdvertInfo>? Displayed;

    event Action<AdvertInfo, AdvertError>? DisplayFailed;

    event Action<AdvertInfo>? Clicked;

    /// <summary>The advert was closed by the player; the slot needs a new <see cref="Load"/> before it shows again.</summary>
    event Action<AdvertInfo>? Closed;

    event Action<AdvertInfo>? InfoChanged;

    /// <summary>Requests an advert; ends with <see cref="Loaded"/> or <see cref="LoadFailed"/>.</summary>
    void Load();

    /// <summary>True while a loaded advert waits to be shown.</summary>
    bool IsReady();

    /// <summary>Shows the loaded advert (<see cref="Displayed"/>, later <see cref="Closed"/>), or raises <see cref="DisplayFailed"/>.</summary>
    void Show(string? placement = null);

    /// <summary>Releases the slot; it is unusable afterwards.</summary>
    void Destroy();
}
