using Batik.Engine.Core;

namespace Batik.App.Kernel;

/// <summary>
/// Panels and boards of the lobby that other subsystems build. The lobby scene asks for them by name while it is
/// built; a subsystem registers its builder when the app is configured, so the lobby needs no reference to it.
/// The builder gets the parent to build under and the run's context to hand to its components.
/// </summary>
public static class LobbyPanels
{
    /// <summary>Known panel names.</summary>
    public const string ArMotifList = "ARBatikList_Panel";
    public const string Achievements = "Achievements_Board";

    private static readonly Dictionary<string, Func<Transform, BatikContext, GameObject>> Builders = new(StringComparer.Ordinal);

    public static void Register(string name, Func<Transform, BatikContext, GameObject> build) => Builders[name] = build;

    /// <summary>For a panel whose components need nothing from the run's context.</summary>
    public static void Register(string name, Func<Transform, GameObject> build) => Builders[name] = (parent, _) => build(parent);

    /// <summary>Builds the named panel under the parent, or null when no subsystem provides it.</summary>
    public static GameObject? Build(string name, Transform parent, BatikContext context)
        => Builders.TryGetValue(name, out var build) ? build(parent, context) : null;

    /// <summary>Builds the named panel for the run in progress.</summary>
    public static GameObject? Build(string name, Transform parent) => Build(name, parent, BatikContext.Current);

    public static bool Has(string name) => Builders.ContainsKey(name);
}
