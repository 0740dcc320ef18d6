using Kalvost.Engine.Objects;

namespace Kalvost.Game.Level;

/// <summary>The last level's final checkpoint: after the first kill since it started, the marker and arrow show and the blocking collider goes.</summary>
public class lastlevellastcheckpoint : Behaviour
{
    /// <summary>Class-wide: the kill counter and the last checkpoint started.</summary>
    public sealed class Shared
    {
        public int cn2;
        public lastlevellastcheckpoint? instance;
    }

    /// <summary>Kills that open the marker.</summary>
    public const int OpensAt = 1;

    public GameObject? checkpoint2;
    public GameObject? arrow;
    public GameObject? colldr;

    public static int cn2 => Kalvost.Engine.World.Current?.Session<Shared>().cn2 ?? 0;

    public static lastlevellastcheckpoint? instance => Kalvost.Engine.World.Current?.Session<Shared>().instance;

    protected override void Start()
    {
        var s = World.Session<Shared>();
        s.instance = this;
        s.cn2 = 0;
    }

    protected override void Update()
    {
        // at or above: two kills in one frame carry the counter past the mark
        if (World.Session<Shared>().cn2 < OpensAt) return;
        checkpoint2?.SetActive(true);
        arrow?.SetActive(true);
        colldr?.SetActive(false);
        Enabled = false;
    }
}
