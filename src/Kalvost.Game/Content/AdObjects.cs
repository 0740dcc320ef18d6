using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Shop;

namespace Kalvost.Game.Content;

/// <summary>The menu's persistent ad object: the ad manager and the menu-ad component that initialises the service.</summary>
public static class AdObjects
{
    public static GameObject Build(SceneBuildContext ctx)
    {
        var go = ctx.CreateObject("Ads");
        go.AddComponent<AdsManager>();
        go.AddComponent<menu_ads>(m => m.VexaAdsId = KalvostGame.AdsGameId);
        return go;
    }
}
