using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.Shop;

/// <summary>Button and scene-event targets that ask the ad manager for an ad.</summary>
public class adsController : Behaviour
{
    public void pauseAd() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssPause);

    public void levelClear() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssClear);

    public void gameOver() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssGameover);

    public void rewardVideo() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssRewardVideo);
}
