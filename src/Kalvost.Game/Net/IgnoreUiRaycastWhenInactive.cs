using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Net;

/// <summary>Lets an interface element take pointer hits only while its object is active in the hierarchy.</summary>
public sealed class IgnoreUiRaycastWhenInactive : Behaviour, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint) => GameObject.ActiveInHierarchy;
}
