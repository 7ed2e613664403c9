using Crumple.Engine.Hosting;

namespace Crumple.Engine.Adverts;

/// <summary>
/// Wraps a provider so that each of its events, raised on whatever thread and at whatever moment, reaches the
/// game's handlers from <see cref="MainLoop"/> at the start of the next frame. Handlers are looked up when the event
/// is delivered, so one that unsubscribed in between is not called.
/// </summary>
internal sealed class MainLoopAdvertProvider : IAdvertProvider
{
    private readonly IAdvertProvider inner;

    public MainLoopAdvertProvider(IAdvertProvider inner)
    {
        this.inner = inner;
        inner.InitializationSucceeded += c => MainLoop.Post(() => InitializationSucceeded?.Invoke(c));
        inner.InitializationFailed += e => MainLoop.Post(() => InitializationFailed?.Invoke(e));
    }

    public string Name => inner.Name;

    public event Action<AdvertConfiguration>? InitializationSucceeded;

    public event Action<AdvertError>? InitializationFailed;

    public void Initialize(string? appKey, string? userId) => inner.Initialize(appKey, userId);

    public IInterstitialAdvert CreateInterstitial(string? adUnitId) => new Interstitial(inner.CreateInterstitial(adUnitId));

    private sealed class Interstitial : IInterstitialAdvert
    {
        private readonly IInterstitialAdvert inner;
        private bool destroyed;

        public Interstitial(IInterstitialAdvert inner)
        {
            this.inner = inner;
            inner.Loaded += i => Deliver(() => Loaded?.Invoke(i));
            inner.LoadFailed += e => Deliver(() => LoadFailed?.Invoke(e));
            inner.Displayed += i => Deliver(() => Displayed?.Invoke(i));
            inner.DisplayFailed += (i, e) => Deliver(() => DisplayFailed?.Invoke(i, e));
            inner.Clicked += i => Deliver(() => Clicked?.Invoke(i));
            inner.Closed += i => Deliver(() => Closed?.Invoke(i));
            inner.InfoChanged += i => Deliver(() => InfoChanged?.Invoke(i));
        }

        public event Action<AdvertInfo>? Loaded;
        public event Action<AdvertError>? LoadFailed;
        public event Action<AdvertInfo>? Displayed;
        public event Action<AdvertInfo, AdvertError>? DisplayFailed;
        public event Action<AdvertInfo>? Clicked;
        public event Action<AdvertInfo>? Closed;
        public event Action<AdvertInfo>? InfoChanged;

        // A destroyed slot stays silent, even for events the SDK raised before it was destroyed.
        private void Deliver(Action raise) => MainLoop.Post(() =>
        {
            if (!destroyed) raise();
        });

        public void Load()
        {
            if (!destroyed) inner.Load();
        }

        public bool IsReady() => !destroyed && inner.IsReady();

        public void Show(string? placement = null)
        {
            if (!destroyed) inner.Show(placement);
        }

        public void Destroy()
        {
            if (destroyed) return;
            destroyed = true;
            inner.Destroy();
        }
    }
}
