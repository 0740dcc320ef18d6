/*
 * Turns trigger contacts into an animator flag and a sound: a tagged player or enemy entering sets
 * the flag and leaving clears it, while Lock holds back both.
 */
using Kalvost.Engine.Animation;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Player;

/// <summary>An animated door that opens for the player and for enemies, unless it is locked; then it only tells the player.</summary>
public sealed class DoorScript : Behaviour
{
    public const string DoorOpenParameter = "DoorOpen";

    public Animator? anim;
    public AudioSource? aud;
    public Text? doorText;
    public string text = "";
    public bool Lock;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive()) return;
        bool player = other.CompareTag(GameTags.Player);
        // With Lock set, an enemy gets no reaction at all; only a player reaches the message
        // branch.
        if ((player || other.CompareTag(GameTags.Enemy)) && !Lock) Swing(true);
        else if (player && Lock && doorText is not null) doorText.Content = text;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.IsAlive()) return;
        if ((other.CompareTag(GameTags.Player) || other.CompareTag(GameTags.Enemy)) && !Lock) Swing(false);
    }

    /// <summary>
    /// The animator and the sound source are each optional, and the same sound serves opening and
    /// closing.
    /// </summary>
    private void Swing(bool open)
    {
        anim?.SetBool(DoorOpenParameter, open);
        aud?.Play();
    }
}
