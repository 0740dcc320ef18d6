using Kalvost.Engine.Objects;

namespace Kalvost.Game.Shop;

/// <summary>
/// A merchant in a level: opening trade shows the level's store over a paused game (time frozen,
/// the HUD hidden, so the pointer is free); closing it gives both back.
/// </summary>
public class Merchant : Behaviour
{
    public Store? store;

    /// <summary>The level's HUD, hidden while trading.</summary>
    public GameObject[] hud = Array.Empty<GameObject>();

    public bool IsTrading { get; private set; }

    public void OpenStore()
    {
        if (IsTrading || store is null) return;
        IsTrading = true;
        foreach (var o in hud) o?.SetActive(false);
        store.ShowStore();
        Time.TimeScale = 0f;
    }

    public void CloseStore()
    {
        if (!IsTrading) return;
        IsTrading = false;
        store?.HideStore();
        foreach (var o in hud) o?.SetActive(true);
        Time.TimeScale = 1f;
    }
}
