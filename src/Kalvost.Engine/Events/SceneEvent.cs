namespace Kalvost.Engine.Events;

/// <summary>
/// A list of callbacks a scene builder wires to a game event; raising it calls them in list
/// order. A throwing callback is logged by the caller's world and the rest still run.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception ex) { Report(ex); }
        }
    }

    internal static void Report(Exception ex)
    {
        var world = World.Current;
        if (world is not null) world.Log.Write($"Exception in a scene event listener: {ex}");
        else throw new InvalidOperationException("A scene event listener failed outside of a world.", ex);
    }
}

/// <summary>A scene event carrying one argument.</summary>
public class SceneEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T argument)
    {
        if (_listeners.Count == 0) return;
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(argument); }
            catch (Exception ex) { SceneEvent.Report(ex); }
        }
    }
}
