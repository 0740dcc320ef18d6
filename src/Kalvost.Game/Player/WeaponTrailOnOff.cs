using Kalvost.Engine.Objects;

namespace Kalvost.Game.Player;

/// <summary>Turns the trail effect of the melee weapon in hand on and off (called from attack events).</summary>
public class WeaponTrailOnOff : Behaviour
{
    public GameObject? CurrentWeaponTrail;

    public void TrailOn()
    {
        if (CurrentWeaponTrail is { IsDestroyed: false } trail) trail.SetActive(true);
    }

    public void TrailOff()
    {
        if (CurrentWeaponTrail is { IsDestroyed: false } trail) trail.SetActive(false);
    }
}
