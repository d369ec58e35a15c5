using Batik.Engine.Core;

namespace Batik.App.Shell;

/// <summary>
/// Panels of the lobby that other subsystems build. The lobby scene asks for them by name while it is built;
/// a subsystem registers its builder when the app is configured, so the lobby needs no reference to it.
/// </summary>
public static class LobbyPanels
{
    /// <summary>Known panel names.</summary>
    public const string ArMotifList = "ARBatikList_Panel";
    public const string Achievements = "Achievements_Board";

    private static readonly Dictionary<string, Func<Transform, GameObject>> Builders = new(StringComparer.Ordinal);

    public static void Register(string name, Func<Transform, GameObject> build) => Builders[name] = build;

    /// <summary>Builds the named panel under the parent, or null when no subsystem provides it.</summary>
    public static GameObject? Build(string name, Transform parent)
        => Builders.TryGetValue(name, out var build) ? build(parent) : null;

    public static bool Has(string name) => Builders.ContainsKey(name);
}
