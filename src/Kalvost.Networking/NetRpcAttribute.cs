namespace Kalvost.Networking;

/// <summary>Marks a behaviour method that remote calls may run by name. Unmarked methods are never called from the wire.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class NetRpcAttribute : Attribute
{
}
