namespace Batik.Engine.Core;

/// <summary>Maps the objects and components of a template to their copies while instantiating.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of an object of the template, or the value itself when it lies outside the template.</summary>
    public T Remap<T>(T value) where T : class => value != null && _map.TryGetValue(value, out var c) ? (T)c : value!;

    public bool Contains(object original) => _map.ContainsKey(original);
}
