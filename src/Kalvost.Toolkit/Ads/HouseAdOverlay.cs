/*
 * Shows the state of a HouseAdService on screen and passes the close click back to it. Attach
 * builds the whole UI once, hidden, under a root object that outlives scene loads. From then on
 * LateUpdate polls the service and switches the card and the banner to match, so the service never
 * calls into the UI after attaching it. Ad timing and the decision whether an ad may close stay in
 * the service.
 */
using System.Globalization;
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Toolkit.Ads;

/// <summary>
/// Draws the house ad as UI: a full-screen promo card over everything with a countdown and a
/// close button, and the banner strip. Built once per world, kept across scene loads.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    public const string CloseLabel = "Close";

    private HouseAdService? _service;
    private GameObject? _card;
    private GameObject? _banner;
    private Text? _title;
    private Text? _body;
    private Text? _countdown;
    private Button? _close;
    private Text? _bannerText;
    /// <summary>
    /// The whole second last written to the countdown. Remaining is never below 0, so -1 matches no
    /// real value and the first ad always writes its text.
    /// </summary>
    private int _shownSeconds = -1;

    /// <summary>Creates the overlay for a service (once) and returns it.</summary>
    public static HouseAdOverlay Attach(World world, HouseAdService service)
    {
        // The service calls this for every ad and banner, so the search is what keeps a second
        // overlay from being built. An overlay found here keeps the service it was created with.
        var existing = world.FindObjectOfType<HouseAdOverlay>(includeInactive: true);
        if (existing is not null) return existing;
        // The scope stays open until Attach returns, by which time the service is assigned and
        // Build has filled the UI fields.
        using var _ = world.DeferActivation();
        var root = world.CreateObject("HouseAdOverlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        var overlay = root.AddComponent<HouseAdOverlay>();
        overlay._service = service;
        overlay.Build(world, root.Transform);
        world.DontDestroyOnLoad(root);
        return overlay;
    }

    private void Build(World world, Transform root)
    {
        _card = world.CreateObject("AdCard", root);
        var shade = _card.AddComponent<Panel>();
        shade.Stretch();
        shade.Color = new Color(0.05f, 0.05f, 0.08f, 0.96f);

        _title = Label(world, _card.Transform, "Title", new Vector2(140, 200), new Vector2(1000, 80), 52, Color.Yellow);
        _body = Label(world, _card.Transform, "Body", new Vector2(140, 300), new Vector2(1000, 80), 30, Color.White);
        _countdown = Label(world, _card.Transform, "Countdown", new Vector2(140, 560), new Vector2(600, 50), 26, Color.Gray);
        Label(world, _card.Transform, "Tag", new Vector2(140, 140), new Vector2(600, 40), 22, Color.Gray).Content = "KALVOST PRESENTS";

        var closeGo = world.CreateObject("CloseButton", _card.Transform);
        var closeImage = closeGo.AddComponent<Image>();
        closeImage.SetTopLeft(new Vector2(1040, 40), new Vector2(200, 60));
        closeImage.Color = new Color(0.3f, 0.3f, 0.35f);
        _close = closeGo.AddComponent<Button>();
        // Close may start a waiting ad at once. The card then stays up and takes the new ad's
        // texts in LateUpdate; otherwise LateUpdate hides it.
        _close.OnClick.AddListener(() => _service?.Close());
        var closeText = Label(world, closeGo.Transform, "Text", Vector2.Zero, new Vector2(200, 60), 28, Color.White);
        closeText.Stretch();
        closeText.Alignment = TextAnchor.MiddleCenter;
        closeText.Content = CloseLabel;

        _banner = world.CreateObject("Banner", root);
        var strip = _banner.AddComponent<Panel>();
        strip.Color = new Color(0.12f, 0.1f, 0.05f, 0.9f);
        strip.SetTopLeft(new Vector2(340, 0), new Vector2(600, 50));
        _bannerText = Label(world, _banner.Transform, "Text", Vector2.Zero, new Vector2(600, 50), 22, Color.Yellow);
        _bannerText.Stretch();
        _bannerText.Alignment = TextAnchor.MiddleCenter;
        _bannerText.Content = "Kalvost — new swords in the store";

        // Both start hidden and LateUpdate shows them when needed. The overlay component sits on
        // their parent, so hiding them does not switch it off.
        _card.SetActive(false);
        _banner.SetActive(false);
    }

    private static Text Label(World world, Transform parent, string name, Vector2 pos, Vector2 size, int fontSize, Color color)
    {
        var t = world.CreateObject(name, parent).AddComponent<Text>();
        t.SetTopLeft(pos, size);
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }

    protected override void LateUpdate()
    {
        var s = _service;
        // Build sets the texts and the button together with the card and banner, so this check
        // also covers the fields used with "!" below.
        if (s is null || _card is null || _banner is null) return;
        var ad = s.Current;
        if (_card.ActiveSelf != (ad is not null)) _card.SetActive(ad is not null);
        if (ad is not null)
        {
            _title!.Content = ad.Title;
            _body!.Content = ad.Body;
            int secs = (int)MathF.Ceiling(ad.Remaining);
            if (secs != _shownSeconds)
            {
                _shownSeconds = secs;
                // With 3.2 s of a 10 s interstitial run, secs is 7 and the text says it can be
                // closed in 2 s; at 5 s it becomes "Ends in 5 s". Rewriting only when secs changes
                // keeps the closing wait right because the service's lengths are whole seconds, so
                // both counts step together.
                _countdown!.Content = ad.Rewarded
                    ? "Reward in " + secs.ToString(CultureInfo.InvariantCulture) + " s"
                    : ad.CanClose ? "Ends in " + secs.ToString(CultureInfo.InvariantCulture) + " s" : "You can close this in " + ((int)MathF.Ceiling(ad.SkippableAfter - ad.Elapsed)).ToString(CultureInfo.InvariantCulture) + " s";
            }
            // A rewarded ad can be clicked away from the start, which the service reports as
            // Skipped. An interstitial waits for CanClose, a rule Close checks again itself.
            _close!.Interactable = ad.CanClose || ad.Rewarded;
        }
        // An ad hides the banner without touching BannerVisible, so the banner comes back by
        // itself once no ad is showing.
        bool banner = s.BannerVisible && ad is null;
        if (_banner.ActiveSelf != banner) _banner.SetActive(banner);
    }
}
