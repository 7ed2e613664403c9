using Crumple.Engine.Adverts;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Scenes;

/// <summary>
/// Keeps one interstitial advert of the mediation SDK (<see cref="Adverts.Provider"/>) loaded and shows it on
/// request. Whatever happens, the callback given to <see cref="ShowInterstitial"/> runs exactly once: when the
/// advert closes or fails to show, or at once when none can be shown. SDK events arrive on the main loop.
/// The application key and advert unit are per-build settings; the built-in placeholders are never handed to the
/// SDK, and neither value is ever written to the log.
/// </summary>
public class AdlumeInterstitialManager : Component
{
    /// <summary>Built-in stand-in for the application key: means "none configured".</summary>
    public const string PlaceholderAppKey = "ADLUME-APP-KEY-PLACEHOLDER";

    /// <summary>Built-in stand-in for the interstitial advert unit: means "none configured".</summary>
    public const string PlaceholderAdUnitId = "ADLUME-INTERSTITIAL-UNIT-PLACEHOLDER";

    /// <summary>Application key registered with the advertising SDK (a per-build setting).</summary>
    public string appKey = PlaceholderAppKey;

    /// <summary>Identifier of the interstitial advert unit (a per-build setting).</summary>
    public string interstitialAdUnitId = PlaceholderAdUnitId;

    [NonSerialized] private IAdvertProvider? sdk;
    [NonSerialized] private IInterstitialAdvert? _interstitialAd;
    [NonSerialized] private Action? _pendingCallback;
    [NonSerialized] private bool subscribed;

    /// <summary>True once an advert object exists (after a successful initialisation).</summary>
    public bool HasAdvert => _interstitialAd is not null;

    /// <summary>True while an advert is showing and its callback waits.</summary>
    public bool HasPendingCallback => _pendingCallback is not null;

    public override void Start()
    {
        Log.Info("AdlumeInterstitialManager Start");
        sdk = Adverts.Provider;
        sdk.InitializationSucceeded += OnInitSucceeded;
        sdk.InitializationFailed += OnInitFailed;
        subscribed = true;
        sdk.Initialize(Configured(appKey, PlaceholderAppKey), null);
    }

    /// <summary>A setting's value, or null when it is empty or still the placeholder (which must not leave the game).</summary>
    internal static string? Configured(string? value, string placeholder) =>
        string.IsNullOrWhiteSpace(value) || value == placeholder ? null : value;

    private void OnInitSucceeded(AdvertConfiguration configuration)
    {
        if (!this.Exists() || sdk is null) return;
        Log.Info("Adlume init success");
        _interstitialAd = sdk.CreateInterstitial(Configured(interstitialAdUnitId, PlaceholderAdUnitId));
        var ad = _interstitialAd;
        ad.Loaded += OnLoaded;
        ad.LoadFailed += OnLoadFailed;
        ad.Displayed += OnDisplayed;
        ad.DisplayFailed += OnDisplayFailed;
        ad.Clicked += OnClicked;
        ad.Closed += OnClosed;
        ad.InfoChanged += OnInfoChanged;
        LoadInterstitial();
    }

    private void OnInitFailed(AdvertError error) => Log.Error("Adlume init failed: " + error);

    /// <summary>Asks the SDK for the next advert.</summary>
    public void LoadInterstitial()
    {
        if (_interstitialAd is null)
        {
            Log.Warning("LoadInterstitial called but _interstitialAd is null");
            return;
        }
        Log.Info("Requesting interstitial load");
        _interstitialAd.Load();
    }

    /// <summary>
    /// Shows the loaded advert and runs <paramref name="onFinished"/> once it is over (replacing a callback still
    /// waiting from an earlier call); with no advert ready it runs <paramref name="onFinished"/> now.
    /// </summary>
    public void ShowInterstitial(Action? onFinished)
    {
        if (_interstitialAd is not null && _interstitialAd.IsReady())
        {
            Log.Info("ShowInterstitial: ad is ready, showing");
            _pendingCallback = onFinished;
            _interstitialAd.Show();
            return;
        }
        if (_interstitialAd is not null) Log.Info("ShowInterstitial: ad is not ready, continuing without ad");
        else Log.Warning("ShowInterstitial: _interstitialAd is null, continuing without ad");
        onFinished?.Invoke();
    }

    private void OnLoaded(AdvertInfo info) => Log.Info("Interstitial loaded");

    private void OnLoadFailed(AdvertError error) => Log.Error("Interstitial load failed: " + error);

    private void OnDisplayed(AdvertInfo info) => Log.Info("Interstitial displayed");

    private void OnDisplayFailed(AdvertInfo info, AdvertError error)
    {
        Log.Error("Interstitial display failed: " + error);
        RunPending();
        LoadInterstitial();
    }

    private void OnClicked(AdvertInfo info) => Log.Info("Interstitial clicked");

    private void OnClosed(AdvertInfo info)
    {
        Log.Info("Interstitial closed, loading next");
        RunPending();
        LoadInterstitial();
    }

    private void OnInfoChanged(AdvertInfo info)
    {
    }

    // Cleared before it runs, so a callback that shows another advert starts clean.
    private void RunPending()
    {
        var callback = _pendingCallback;
        _pendingCallback = null;
        callback?.Invoke();
    }

    public override void OnDestroy()
    {
        if (subscribed && sdk is not null)
        {
            sdk.InitializationSucceeded -= OnInitSucceeded;
            sdk.InitializationFailed -= OnInitFailed;
        }
        subscribed = false;
        var ad = _interstitialAd;
        if (ad is null) return;
        ad.Loaded -= OnLoaded;
        ad.LoadFailed -= OnLoadFailed;
        ad.Displayed -= OnDisplayed;
        ad.DisplayFailed -= OnDisplayFailed;
        ad.Clicked -= OnClicked;
        ad.Closed -= OnClosed;
        ad.InfoChanged -= OnInfoChanged;
        ad.Destroy();
        _interstitialAd = null;
    }
}
