using Kalvost.Engine.Objects;

namespace Kalvost.Game.Level;

/// <summary>A checkpoint marker that opens once after three kills counted since it started.</summary>
public class level5lastcheckpoint : Behaviour
{
    /// <summary>Class-wide: the kill counter and the last checkpoint started.</summary>
    public sealed class Shared
    {
        public int cn1;
        public level5lastcheckpoint? instance;
    }

    /// <summary>Kills that open the marker.</summary>
    public const int OpensAt = 3;

    public GameObject? checkpoint2;

    public static int cn1 => Kalvost.Engine.World.Current?.Session<Shared>().cn1 ?? 0;

    public static level5lastcheckpoint? instance => Kalvost.Engine.World.Current?.Session<Shared>().instance;

    protected override void Start()
    {
        var s = World.Session<Shared>();
        s.instance = this;
        s.cn1 = 0;
    }

    protected override void Update()
    {
        // at or above: two kills in one frame carry the counter past the mark
        if (World.Session<Shared>().cn1 < OpensAt) return;
        checkpoint2?.SetActive(true);
        Enabled = false;
    }
}
