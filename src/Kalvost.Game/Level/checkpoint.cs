using Kalvost.Engine.Objects;

namespace Kalvost.Game.Level;

/// <summary>A checkpoint marker that opens once after two kills counted since it started.</summary>
public class checkpoint : Behaviour
{
    /// <summary>Class-wide: the kill counter and the last checkpoint started.</summary>
    public sealed class Shared
    {
        public int cn;
        public checkpoint? instance;
    }

    /// <summary>Kills that open the marker.</summary>
    public const int OpensAt = 2;

    public GameObject? checkpintt;

    public static int cn => Kalvost.Engine.World.Current?.Session<Shared>().cn ?? 0;

    public static checkpoint? instance => Kalvost.Engine.World.Current?.Session<Shared>().instance;

    protected override void Start()
    {
        var s = World.Session<Shared>();
        s.instance = this;
        s.cn = 0;
    }

    protected override void Update()
    {
        // at or above: two kills in one frame carry the counter past the mark
        if (World.Session<Shared>().cn < OpensAt) return;
        checkpintt?.SetActive(true);
        Enabled = false;
    }
}
