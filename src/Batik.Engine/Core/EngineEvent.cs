namespace Batik.Engine.Core;

/// <summary>
/// A list of listeners invoked in order, as UI widgets expose their clicks and changes.
/// A listener that throws is logged and the rest still run. Copies of a template start with no listeners.
/// </summary>
public sealed class EngineEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception("[EngineEvent]", e); }
        }
    }
}

/// <summary>An event carrying one value (a slider value, a selected index, a text).</summary>
public sealed class EngineEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception("[EngineEvent]", e); }
        }
    }
}
