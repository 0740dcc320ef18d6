using Kalvost.Engine.Objects;
using Kalvost.Game.AI;

namespace Kalvost.Game.Tests.AI;

/// <summary>A scene kill counter that only counts.</summary>
internal sealed class CountingCounter : Behaviour, IEnemyCounter
{
    public int Deaths;

    public void OnDeath() => Deaths++;
}
