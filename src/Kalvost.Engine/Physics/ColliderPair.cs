namespace Kalvost.Engine.Physics;

/// <summary>An overlap or contact tracked across steps so enter, stay and exit can be told apart.</summary>
internal sealed class ColliderPair
{
    public long Key;
    public Collider A = null!;
    public Collider B = null!;
    public PairKind Kind;
    public int LastSeenStep;
    public int LastEnterStep;
    public bool IsNew;
    public bool Removed;
    public Collision? ForA;
    public Collision? ForB;
}
