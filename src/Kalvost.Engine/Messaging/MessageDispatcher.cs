using System.Reflection;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Messaging;

/// <summary>
/// Delivers a message (a method name and an optional argument) to every behaviour of an active
/// object that has a matching method. Nobody answering is not an error. Each receiver's
/// exception is logged with the object's name; the other receivers still get the message.
/// </summary>
public sealed class MessageDispatcher
{
    private readonly World _world;
    private readonly Dictionary<MethodInfo, (MethodInvoker Invoker, Type? Parameter)> _invokers = new();
    private readonly List<Behaviour> _receivers = new();
    private int _depth;

    internal MessageDispatcher(World world) => _world = world;

    public void Send(GameObject target, string methodName, object? argument)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy || string.IsNullOrEmpty(methodName)) return;
        // Receivers may add or remove components; work on a snapshot (pooled unless re-entered).
        var receivers = _depth == 0 ? _receivers : new List<Behaviour>();
        _depth++;
        try
        {
            receivers.Clear();
            target.GetComponents(receivers);
            for (int i = 0; i < receivers.Count; i++)
            {
                var b = receivers[i];
                if (b.IsDestroyed) continue;
                var method = Pick(_world.Methods.MessageTargets(b.GetType(), methodName), argument);
                if (method is null) continue;
                Call(b, method, argument);
            }
        }
        finally
        {
            receivers.Clear();
            _depth--;
        }
    }

    private (MethodInvoker Invoker, Type? Parameter) Describe(MethodInfo m)
    {
        if (!_invokers.TryGetValue(m, out var d))
        {
            // parameters are read once per method: GetParameters allocates on every call
            var ps = m.GetParameters();
            _invokers[m] = d = (MethodInvoker.Create(m), ps.Length == 0 ? null : ps[0].ParameterType);
        }
        return d;
    }

    private MethodInfo? Pick(MethodInfo[] candidates, object? argument)
    {
        MethodInfo? parameterless = null;
        foreach (var m in candidates)
        {
            var pt = Describe(m).Parameter;
            if (pt is null) { parameterless ??= m; continue; }
            if (argument is null)
            {
                if (!pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null) return m;
                continue;
            }
            if (pt.IsInstanceOfType(argument) || IsNumericConvertible(argument, pt)) return m;
        }
        return parameterless;
    }

    private static bool IsNumericConvertible(object arg, Type to)
        => arg is IConvertible && (to == typeof(int) || to == typeof(float) || to == typeof(double) || to == typeof(long) || to == typeof(short) || to == typeof(byte))
           && arg is int or float or double or long or short or byte;

    private void Call(Behaviour b, MethodInfo method, object? argument)
    {
        var (invoker, pt) = Describe(method);
        using var _ = _world.Dispatching();
        try
        {
            if (pt is null) invoker.Invoke(b);
            else
            {
                object? arg = argument is not null && !pt.IsInstanceOfType(argument)
                    ? Convert.ChangeType(argument, pt, System.Globalization.CultureInfo.InvariantCulture)
                    : argument;
                invoker.Invoke(b, arg);
            }
        }
        catch (Exception ex)
        {
            var inner = ex is TargetInvocationException { InnerException: { } cause } ? cause : ex;
            _world.LogException(b, $"{b.GetType().Name}.{method.Name} on '{b.Name}'", inner);
        }
    }
}
