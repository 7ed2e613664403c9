using Crumple.Engine.Adverts;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.UI;

namespace Crumple.Game.Scenes;

/// <summary>
/// The game's own advertising (<c>--adverts house</c>): no network and no key; each advert promotes another scene
/// or car of the game, chosen at load, and is shown full screen by a <see cref="HouseAdvertView"/> that the content
/// builds into the active scene.
/// </summary>
public sealed class HouseAdvertProvider : IAdvertProvider
{
    private readonly Func<IReadOnlyList<HousePromo>> promos;
    private readonly Func<HouseAdvertView> createView;

    /// <param name="promos">What can be advertised, asked at each load (pictures may be drawn later than start-up).</param>
    /// <param name="createView">Builds the advert's view into the active scene.</param>
    public HouseAdvertProvider(Func<IReadOnlyList<HousePromo>> promos, Func<HouseAdvertView> createView)
    {
        this.promos = promos ?? throw new ArgumentNullException(nameof(promos));
        this.createView = createView ?? throw new ArgumentNullException(nameof(createView));
    }

    public string Name => "house";

    public event Action<AdvertConfiguration>? InitializationSucceeded;

    // The game's own adverts need nothing that could fail to start.
    public event Action<AdvertError>? InitializationFailed { add { } remove { } }

    public void Initialize(string? appKey, string? userId) => InitializationSucceeded?.Invoke(new AdvertConfiguration(Name));

    public IInterstitialAdvert CreateInterstitial(string? adUnitId) => new Interstitial(this, adUnitId ?? "house");

    /// <summary>A promotion of something other than the scene being played and the car being driven, or null.</summary>
    internal HousePromo? Pick()
    {
        string? scene = SceneManager.ActiveScene?.Name;
        var list = promos();
        int candidates = 0;
        foreach (var p in list) if (Fits(p, scene)) candidates++;
        if (candidates == 0) return null;
        int n = GameRandom.Range(0, candidates);
        foreach (var p in list)
            if (Fits(p, scene) && n-- == 0) return p;
        return null;
    }

    private static bool Fits(HousePromo p, string? scene) =>
        (p.Scene is null || p.Scene != scene) && (p.CarIndex < 0 || p.CarIndex != CarSelector.carIndex);

    private sealed class Interstitial(HouseAdvertProvider owner, string adUnitId) : IInterstitialAdvert
    {
        private static readonly AdvertError Nothing = new(1, "no house advert fits right now");
        private static readonly AdvertError NotLoaded = new(2, "no house advert is loaded");

        private HousePromo? loaded;
        private HouseAdvertView? view;
        private bool destroyed;

        public event Action<AdvertInfo>? Loaded;
        public event Action<AdvertError>? LoadFailed;
        public event Action<AdvertInfo>? Displayed;
        public event Action<AdvertInfo, AdvertError>? DisplayFailed;
        public event Action<AdvertInfo>? Clicked;
        public event Action<AdvertInfo>? Closed;

        // Nothing about a house advert changes while it waits.
        public event Action<AdvertInfo>? InfoChanged { add { } remove { } }

        private AdvertInfo Info(HousePromo? p) => new(adUnitId, owner.Name) { Description = p?.Title ?? string.Empty };

        public void Load()
        {
            if (destroyed) return;
            loaded = owner.Pick();
            if (loaded is null) LoadFailed?.Invoke(Nothing);
            else Loaded?.Invoke(Info(loaded));
        }

        public bool IsReady() => !destroyed && loaded is not null && !view.Exists();

        public void Show(string? placement = null)
        {
            var promo = loaded;
            if (destroyed || promo is null || view.Exists())
            {
                DisplayFailed?.Invoke(Info(promo), NotLoaded);
                return;
            }
            loaded = null;
            var shown = owner.createView();
            view = shown;
            var info = Info(promo);
            shown.OnClickedAction += () =>
            {
                if (promo.CarIndex >= 0) CarSelector.carIndex = promo.CarIndex;
                Clicked?.Invoke(info);
            };
            shown.OnClosedAction += () =>
            {
                view = null;
                if (!destroyed) Closed?.Invoke(info);
            };
            shown.Show(promo);
            Displayed?.Invoke(info);
        }

        public void Destroy()
        {
            destroyed = true;
            loaded = null;
        }
    }
}
