/*
 * Turns a behaviour method found by reflection into something a received call can run. Create
 * checks the parameter types and compiles an expression tree into a delegate that reads each
 * argument from the call and passes it on. When a call arrives, NetView asks Accepts of each
 * overload and invokes the first that fits. Accepts has to come first, because Invoke compares
 * neither count nor types. Supported, Fits and Read must cover the same types, so a new parameter
 * type has to be added consistently to them.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Kalvost.Engine.Objects;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Networking;

/// <summary>
/// One remote-callable method: the wire types its parameters accept and a compiled invoker that
/// reads the arguments straight from the call (no reflection, no boxing per call).
/// </summary>
internal sealed class RpcMethod
{
    /// <summary>
    /// Wire parameters only: a trailing NetCallInfo is left out, since the call's own fields supply
    /// it and the sender passes no argument for it.
    /// </summary>
    private readonly Type[] _parameters;
    private readonly Action<Behaviour, RpcCall> _invoke;

    private RpcMethod(MethodInfo method, Type[] parameters, bool takesInfo, Action<Behaviour, RpcCall> invoke)
    {
        Method = method;
        _parameters = parameters;
        TakesInfo = takesInfo;
        _invoke = invoke;
    }

    public MethodInfo Method { get; }
    public bool TakesInfo { get; }
    public int ArgumentCount => _parameters.Length;

    public void Invoke(Behaviour target, RpcCall call) => _invoke(target, call);

    /// <summary>Whether the call's arguments have exactly the types this method takes.</summary>
    public bool Accepts(RpcArgs args)
    {
        // A method taking (int, NetCallInfo) has one entry here, so it accepts a call with exactly
        // one argument. Optional parameters get no defaults.
        if (args.Count != _parameters.Length) return false;
        for (int i = 0; i < _parameters.Length; i++)
            if (!Fits(_parameters[i], args.TypeAt(i))) return false;
        return true;
    }

    private static bool Fits(Type p, NetValueType t)
    {
        // The one widening allowed: a byte on the wire also fits an int parameter. Every other
        // type must match exactly, so an Int does not fit a long or a float.
        if (p == typeof(int)) return t is NetValueType.Int or NetValueType.Byte;
        if (p == typeof(float)) return t == NetValueType.Float;
        if (p == typeof(bool)) return t == NetValueType.Bool;
        if (p == typeof(string)) return t == NetValueType.String;
        if (p == typeof(Vector3)) return t == NetValueType.Vector3;
        if (p == typeof(Quaternion)) return t == NetValueType.Quaternion;
        if (p == typeof(Vector2)) return t == NetValueType.Vector2;
        if (p == typeof(long)) return t == NetValueType.Long;
        if (p == typeof(double)) return t == NetValueType.Double;
        if (p == typeof(byte[])) return t == NetValueType.ByteArray;
        if (p == typeof(int[])) return t == NetValueType.IntArray;
        if (p == typeof(float[])) return t == NetValueType.FloatArray;
        if (p == typeof(string[])) return t == NetValueType.StringArray;
        return false;
    }

    /// <summary>
    /// Checked by Create before it builds anything. A type listed here but unknown to Fits would
    /// compile and then never accept a call.
    /// </summary>
    private static readonly Type[] Supported =
    [
        typeof(int), typeof(float), typeof(bool), typeof(string), typeof(Vector3), typeof(Quaternion), typeof(Vector2),
        typeof(long), typeof(double), typeof(byte[]), typeof(int[]), typeof(float[]), typeof(string[]),
    ];

    /// <summary>The method as a remote target, or an error text when a parameter type cannot come from the wire.</summary>
    public static RpcMethod? Create(Type owner, MethodInfo method, out string? error)
    {
        error = null;
        var ps = method.GetParameters();
        // NetCallInfo is recognised only in last place. Anywhere else it counts as a wire
        // parameter and is refused, because Supported does not list it.
        bool takesInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetCallInfo);
        int n = takesInfo ? ps.Length - 1 : ps.Length;
        var types = new Type[n];
        for (int i = 0; i < n; i++)
        {
            types[i] = ps[i].ParameterType;
            if (Array.IndexOf(Supported, types[i]) < 0)
            {
                error = $"{owner.Name}.{method.Name}: parameter '{ps[i].Name}' of type {types[i].Name} cannot be sent";
                return null;
            }
        }
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var call = Expression.Parameter(typeof(RpcCall), "call");
        var args = Expression.Property(call, nameof(RpcCall.Args));
        var values = new Expression[ps.Length];
        for (int i = 0; i < n; i++) values[i] = Read(args, types[i], i);
        if (takesInfo)
        {
            // Looked up by exact parameter types and order, so changing the NetCallInfo record
            // without changing this list makes the lookup return null and Create throw.
            var ctor = typeof(NetCallInfo).GetConstructor([typeof(int), typeof(double), typeof(int), typeof(CallTarget)])!;
            // With the info present, values has n + 1 slots and this fills the last one, after the
            // wire arguments at 0 to n - 1.
            values[n] = Expression.New(ctor,
                Expression.Property(call, nameof(RpcCall.SenderActor)),
                Expression.Property(call, nameof(RpcCall.Timestamp)),
                Expression.Property(call, nameof(RpcCall.ViewId)),
                Expression.Property(call, nameof(RpcCall.Target)));
        }
        // The cast is needed because the delegate takes any Behaviour; a target that is not of the
        // declaring type throws when invoked. A value returned by the method is discarded, as the
        // delegate is an Action.
        var body = Expression.Call(Expression.Convert(target, method.DeclaringType!), method, values);
        var invoke = Expression.Lambda<Action<Behaviour, RpcCall>>(body, target, call).Compile();
        return new RpcMethod(method, types, takesInfo, invoke);
    }

    /// <summary>
    /// Builds the expression that fetches one argument. The type is resolved here, once, and the
    /// index is baked in as a constant, so no type test is left for call time.
    /// </summary>
    private static Expression Read(Expression args, Type p, int index)
    {
        var i = Expression.Constant(index);
        string getter =
            p == typeof(int) ? nameof(RpcArgs.GetInt) :
            p == typeof(float) ? nameof(RpcArgs.GetFloat) :
            p == typeof(bool) ? nameof(RpcArgs.GetBool) :
            p == typeof(string) ? nameof(RpcArgs.GetString) :
            p == typeof(Vector3) ? nameof(RpcArgs.GetVector3) :
            p == typeof(Quaternion) ? nameof(RpcArgs.GetQuaternion) :
            p == typeof(Vector2) ? nameof(RpcArgs.GetVector2) :
            p == typeof(long) ? nameof(RpcArgs.GetLong) :
            p == typeof(double) ? nameof(RpcArgs.GetDouble) : "";
        // The getter is found by name alone, so it must stay public and have no overloads, or the
        // lookup fails.
        if (getter.Length > 0) return Expression.Call(args, typeof(RpcArgs).GetMethod(getter)!, i);
        // The type argument is the whole array type, such as int[], not its element type. Any type
        // without a getter above lands here, so a new non-array type needs its own line there.
        var array = typeof(RpcArgs).GetMethod(nameof(RpcArgs.GetArray))!.MakeGenericMethod(p);
        return Expression.Call(args, array, i);
    }

    /// <summary>
    /// Shows runtime type names and omits NetCallInfo: Hit(int, float, NetCallInfo) gives
    /// "Hit(Int32, Single)".
    /// </summary>
    public string Signature => Method.Name + "(" + string.Join(", ", _parameters.Select(t => t.Name)) + ")";
}
