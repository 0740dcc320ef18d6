using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.Menu;

/// <summary>Immediate loads and the pause-ad request from scene buttons.</summary>
public class goMenu : Behaviour
{
    public void loadTestScene() => World.Scenes.LoadScene(0);

    public void loadTestScene2() => World.Scenes.LoadScene(1);

    public void showAd() => World.Prefs.SetInt(PrefKeys.AdssPause, 1);
}
