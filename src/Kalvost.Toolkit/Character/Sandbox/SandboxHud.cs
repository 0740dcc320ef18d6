/*
 * Samples the controller and the current weapon in LateUpdate, reduces them to four integers and
 * compares these with the last ones shown. Only a difference rebuilds the label text. Nothing
 * happens without a controller or a label, while a missing shooter just drops the ammo part.
 */
using System.Globalization;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Toolkit.Character.Sandbox;

/// <summary>The sandbox read-out: health, stamina, and clip / reserve rounds of the firearm in hand; rewritten only when a value changes.</summary>
public sealed class SandboxHud : Behaviour
{
    public ThirdPersonController? Controller;
    public ShooterManager? Shooter;
    public Text? Label;

    /// <summary>
    /// For clip and reserve -1 already means no active firearm, so they start at -2 to make the
    /// first comparison differ.
    /// </summary>
    private int _health = -1, _stamina = -1, _clip = -2, _reserve = -2;

    /// <summary>The line last written.</summary>
    public string Line => Label?.Content ?? string.Empty;

    protected override void LateUpdate()
    {
        if (Controller is not { } c || Label is null) return;
        // Rounded up so that 0.4 health reads 1, not 0; stamina is truncated instead.
        int health = (int)MathF.Ceiling(c.CurrentHealth);
        int stamina = (int)c.CurrentStamina;
        var w = Shooter?.CurrentWeapon;
        int clip = w is not null && w.GameObject.ActiveInHierarchy ? w.Ammo : -1;
        int reserve = clip >= 0 ? Shooter!.TotalAmmo : -1;
        if (health == _health && stamina == _stamina && clip == _clip && reserve == _reserve) return;
        _health = health; _stamina = stamina; _clip = clip; _reserve = reserve;
        var inv = CultureInfo.InvariantCulture;
        // ShooterManager reports int.MaxValue as the reserve under infinite ammunition.
        string ammo = clip < 0 ? string.Empty : reserve == int.MaxValue ? $"   Ammo {clip.ToString(inv)} / inf" : $"   Ammo {clip.ToString(inv)} / {reserve.ToString(inv)}";
        Label.Content = c.IsDead ? "Dead - back in 3 s" : $"HP {health.ToString(inv)}   Stamina {stamina.ToString(inv)}{ammo}";
    }
}
