using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character.Shooter;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Player;

/// <summary>
/// The HUD's rounds read-out: rounds in the clip over the reserve ("∞" with unlimited ammunition),
/// shown while a firearm is in hand. Number texts are made once per value, so shooting makes no
/// new string once each count has been seen.
/// </summary>
public sealed class AmmoCounter : Behaviour
{
    public const string Infinite = "∞";

    public Text? clip;
    public Text? reserve;
    public GameObject? group;
    public ShooterManager? shooter;

    private int _shownClip = -1, _shownReserve = -1;
    private int _nextLookupFrame;

    protected override void Update()
    {
        // a level without a player yet is asked again once a second, not every frame
        if (shooter is null && Time.FrameCount >= _nextLookupFrame)
        {
            _nextLookupFrame = Time.FrameCount + 60;
            shooter = World.FindWithTag(GameTags.Player)?.GetComponent<ShooterManager>();
        }
        var gun = shooter is { IsDestroyed: false } s && s.HasActiveWeapon ? s.CurrentWeapon : null;
        if (group is not null && group.ActiveSelf != (gun is not null)) group.SetActive(gun is not null);
        if (gun is null) return;
        int inClip = Math.Max(0, gun.Ammo);
        int inReserve = shooter!.IsInfiniteAmmo ? int.MaxValue : Math.Max(0, shooter.TotalAmmo);
        if (inClip != _shownClip && clip is not null) clip.Content = Number(inClip);
        if (inReserve != _shownReserve && reserve is not null) reserve.Content = inReserve == int.MaxValue ? Infinite : Number(inReserve);
        _shownClip = inClip;
        _shownReserve = inReserve;
    }

    private string Number(int n) => World.Session<NumberTexts>().Of(n);
}
