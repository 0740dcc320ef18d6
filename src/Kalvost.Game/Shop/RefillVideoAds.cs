using Kalvost.Game.Core;
using Kalvost.Toolkit.Ads;

namespace Kalvost.Game.Shop;

/// <summary>
/// Serves the power-up refill requests "BulletAd" and "HealthAd": one rewarded video per request,
/// one video at a time (a second request waits its turn). A watched video answers "Bulletfinished"
/// or "Healthfinished" = 1, a failed or unavailable one "adFailed" = 1, a skipped one nothing.
/// Requests left from before it started are dropped. One persistent instance per run.
/// </summary>
public sealed class RefillVideoAds : Singleton<RefillVideoAds>
{
    public RefillVideoAds() => Persistent = true;

    /// <summary>The ad service; the world's house ads when not set.</summary>
    public IVideoAdService? Service;

    private Pending? _pending;

    /// <summary>A refill video is on show or waiting for the service.</summary>
    public bool Busy => _pending is not null;

    protected override void Start()
    {
        if (!ReferenceEquals(InstanceIn(World), this)) return;
        RequestFlag.Clear(World.Prefs, PrefKeys.BulletAd);
        RequestFlag.Clear(World.Prefs, PrefKeys.HealthAd);
    }

    protected override void Update()
    {
        if (_pending is not null) return; // the next request keeps its flag until this video ends
        var prefs = World.Prefs;
        if (RequestFlag.TryServe(prefs, PrefKeys.BulletAd)) ShowFor(PrefKeys.Bulletfinished);
        else if (RequestFlag.TryServe(prefs, PrefKeys.HealthAd)) ShowFor(PrefKeys.Healthfinished);
    }

    private void ShowFor(string finishedKey)
    {
        var service = Service ??= World.GetOrAddSystem<HouseAdService>();
        if (!service.IsReady(HouseAdService.RewardedPlacement))
        {
            World.Prefs.SetInt(PrefKeys.AdFailed, 1);
            return;
        }
        var pending = new Pending(this, finishedKey);
        _pending = pending;
        service.Show(HouseAdService.RewardedPlacement, pending.OnResult);
    }

    private void Answer(Pending pending, AdResult result)
    {
        if (ReferenceEquals(_pending, pending)) _pending = null;
        if (this.IsDestroyed) return;
        switch (result)
        {
            case AdResult.Finished:
                World.Prefs.SetInt(pending.FinishedKey, 1);
                break;
            case AdResult.Failed:
                World.Prefs.SetInt(PrefKeys.AdFailed, 1);
                break;
        }
    }

    /// <summary>One request's video: answers once, however often the service calls back.</summary>
    private sealed class Pending
    {
        private readonly RefillVideoAds _owner;
        private bool _answered;

        public Pending(RefillVideoAds owner, string finishedKey)
        {
            _owner = owner;
            FinishedKey = finishedKey;
            OnResult = Receive;
        }

        public string FinishedKey { get; }

        public Action<AdResult> OnResult { get; }

        private void Receive(AdResult result)
        {
            if (_answered) return;
            _answered = true;
            _owner.Answer(this, result);
        }
    }
}
