/*
 * Appends a line to Lines from inside the physics callbacks, so the list holds them in the order
 * they ran and a test can compare it with an expected sequence. A ball entering a zone gives
 * "Ball:TriggerEnter:Zone".
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Physics;

/// <summary>Records every trigger and collision callback as "Receiver:Callback:Other".</summary>
internal sealed class EventLog : Behaviour
{
    /// <summary>
    /// Can be replaced, so several recorders may be given the same list to get one sequence across
    /// objects.
    /// </summary>
    public List<string> Lines { get; set; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{GameObject.Name}:TriggerEnter:{other.GameObject.Name}");

    protected internal override void OnTriggerStay(Collider other) => Lines.Add($"{GameObject.Name}:TriggerStay:{other.GameObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{GameObject.Name}:TriggerExit:{other.GameObject.Name}");

    protected internal override void OnCollisionEnter(Collision c) => Lines.Add($"{GameObject.Name}:CollisionEnter:{c.GameObject.Name}");

    protected internal override void OnCollisionStay(Collision c) => Lines.Add($"{GameObject.Name}:CollisionStay:{c.GameObject.Name}");

    protected internal override void OnCollisionExit(Collision c) => Lines.Add($"{GameObject.Name}:CollisionExit:{c.GameObject.Name}");
}
