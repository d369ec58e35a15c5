namespace Batik.Engine.Core;

/// <summary>
/// Maps scene names to the code that builds each scene's objects and sets their references,
/// the way a scene file would.
/// </summary>
public static class SceneRegistry
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    public static void Register(string name, Action<Scene> build) => Builders[name] = build;
    public static bool Contains(string name) => Builders.ContainsKey(name);
    public static IReadOnlyCollection<string> Names => Builders.Keys;
    internal static Action<Scene>? Get(string name) => Builders.GetValueOrDefault(name);
}
