using System.Collections;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scheduling;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;
using Kalvost.Toolkit.Ads;

namespace Kalvost.Game.Shop;

/// <summary>
/// The menu's ad object and the one place the ad service is initialised: the first one of a run
/// takes the ad manager on its object, initialises the service with the game id and shows the banner
/// at the top once the service is up. Every start drops the pending interstitial requests. The
/// banner shows while the main menu is the active scene: over a level it would cover the HUD's top row.
/// </summary>
public sealed class menu_ads : Singleton<menu_ads>
{
    /// <summary>Class-wide: the ad manager the first menu ad object took.</summary>
    public sealed class Shared
    {
        public AdsManager? instance;
    }

    public string VexaAdsId = "";
    public string bannerid = "Banner";
    public string AdmobInterstitial = "";
    public string AdmobBanner = "";

    public menu_ads() => Persistent = true;

    /// <summary>The ad service; the world's house ads when not set.</summary>
    public IVideoAdService? Service;

    public AdsManager? instance
    {
        get => World.Session<Shared>().instance;
        set => World.Session<Shared>().instance = value;
    }

    private readonly WaitForSeconds _retry = new(0.05f);
    private bool _bannerWanted;
    private bool _bannerShown;
    private OptionsScreen? _options;
    private int _optionsScene = -1;

    /// <summary>Build index of the main menu, the one scene the banner shows over.</summary>
    public const int MenuBuildIndex = 0;

    protected override void Start()
    {
        if (!ReferenceEquals(InstanceIn(World), this)) return;
        var prefs = World.Prefs;
        prefs.SetString(PrefKeys.Inter, AdmobInterstitial);
        prefs.SetString(PrefKeys.Banner, AdmobBanner);
        if (!instance.IsAlive())
        {
            instance = GetComponent<AdsManager>();
            var service = Service ??= World.GetOrAddSystem<HouseAdService>();
            if (VexaAdsId.Length > 4 && service.IsSupported)
            {
                service.SetBannerPosition(BannerPosition.TopCenter);
                service.Initialize(VexaAdsId);
                StartCoroutine(ShowBannerWhenReady(service));
            }
        }
        RequestFlag.Clear(prefs, PrefKeys.AdssGameover);
        RequestFlag.Clear(prefs, PrefKeys.AdssPause);
        RequestFlag.Clear(prefs, PrefKeys.AdssClear);
    }

    private IEnumerator ShowBannerWhenReady(IVideoAdService service)
    {
        while (!service.IsInitialized) yield return _retry;
        service.ShowBanner(bannerid);
        _bannerWanted = true;
        _bannerShown = true;
    }

    protected override void Update()
    {
        if (!_bannerWanted || Service is not { } service) return;
        int scene = World.Scenes.ActiveScene.BuildIndex;
        bool inMenu = scene == MenuBuildIndex;
        // the options lists fill the screen: the banner would cover their top rows
        if (scene != _optionsScene || _options is { IsDestroyed: true })
        {
            _optionsScene = scene;
            _options = inMenu ? World.FindObjectOfType<OptionsScreen>(includeInactive: true) : null;
        }
        bool show = inMenu && !(_options is { IsDestroyed: false } o && o.IsOpen);
        if (show == _bannerShown) return;
        _bannerShown = show;
        if (show) service.ShowBanner(bannerid);
        else service.HideBanner();
    }
}
