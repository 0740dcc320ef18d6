/*
 * Buttons here only raise request flags in the world's preferences; AdsManager polls the game
 * over, clear, pause and rewarded video flags each frame and shows the ad.
 */
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.Shop;

/// <summary>The developers' ad test panel: each button raises one ad request.</summary>
public class AdTestingScript : Behaviour
{
    /// <summary>
    /// Must list each flag the buttons raise, or Start would leave an old request standing.
    /// </summary>
    private static readonly string[] Flags =
    {
        PrefKeys.AdssGameover, PrefKeys.AdssClear, PrefKeys.AdssPause, PrefKeys.AdssRewardVideo, PrefKeys.AdssHeyzapInter, PrefKeys.AdssHeyzapVedio,
    };

    protected override void Start() => RequestFlag.ClearAll(World.Prefs, Flags);

    public void Vexa() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssGameover);

    public void VexaReward() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssRewardVideo);

    /// <summary>
    /// Raises the pause request, so AdsManager's pauseAd decides what shows, VexaVideo by default.
    /// </summary>
    public void Chartboost() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssPause);

    public void Admob() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssClear);

    public void HeyzapInter() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssHeyzapInter);

    public void HeyzapVideo() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssHeyzapVedio);

    public void NextScene() => World.Scenes.LoadScene(1);
}
