/*
 * Fills the dialogue box for one speaker at a time: each public method hands its portrait field
 * and a fixed, colour-tagged name to Set, which writes them to the two widgets. The last call
 * decides what is shown.
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Level;

/// <summary>The dialogue box's speaker: each call shows one portrait and its coloured name.</summary>
public class ChangingImage : Behaviour
{
    public string? Gaurd;
    public string? Maila;
    public string? Player;
    public string? King;
    public string? Soldier;
    public string? Ostavia;
    public Image? image;
    public Text? nameText;

    public void PlayerSprite() => Set(Player, "<color=#F8ED20>Commander Brannoc</color>");

    public void MailaSprite() => Set(Maila, "<color=#FF90E5>Yolenne Kalvost</color>");

    public void GaurdSprite() => Set(Gaurd, "<color=#FD593B>Gaurd</color>");

    public void KingSprite() => Set(King, "<color=lime>Empror Kalvost</color>");

    public void SoliderSprite() => Set(Soldier, "<color=#8FD2FF>Soldier</color>");

    public void WizardSprite() => Set(Ostavia, "<color=#8FD2FF>Empror Ostavia</color>");

    private void Set(string? portrait, string label)
    {
        // A null portrait is assigned too, replacing the previous speaker's. Each widget is
        // checked separately, so either may be missing.
        if (image is not null) image.Sprite = portrait;
        if (nameText is not null) nameText.Content = label;
    }
}
