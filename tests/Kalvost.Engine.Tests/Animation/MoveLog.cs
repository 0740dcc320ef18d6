using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Animation;

/// <summary>Handles root motion and IK by noting its own object in a log (copies share the log, so it shows whose ran).</summary>
internal sealed class MoveLog : Behaviour
{
    public List<string> Log = new();

    protected internal override void OnAnimatorMove() => Log.Add("move " + GameObject.Name);

    protected internal override void OnAnimatorIK(int layerIndex) => Log.Add("ik " + GameObject.Name);
}
