namespace Kalvost.Engine.Objects;

/// <summary>An engine system that wants to hear when a transform's world pose changes, instead of polling versions.</summary>
internal interface ITransformListener
{
    /// <summary>Called after the pose changed (also for every descendant of a moved transform); must be cheap.</summary>
    void OnTransformChanged(Transform transform);
}
