using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>
/// The player's combat sensor. Lock-on, rage and the combo arrive with the combat abilities; until
/// then the HUD buttons reach these operations and each says so on the log.
/// </summary>
public class CustomSensor : Behaviour
{
    public virtual void rageOn() => NotYet(nameof(rageOn));

    public virtual void goTrue() => NotYet(nameof(goTrue));

    public virtual void LookAtEnemy() => NotYet(nameof(LookAtEnemy));

    protected void NotYet(string operation) => World.Log.Write($"CustomSensor.{operation}: combat abilities are not available yet.");
}
