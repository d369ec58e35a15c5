using System.Globalization;

namespace Batik.CrashDrill;

/// <summary>
/// The numbered changes a services writer makes, and the state each prefix of them leaves: two of every three
/// changes add item n, the third changes an earlier item (removes it, or renames it). A check after a kill
/// knows exactly what the acknowledged changes must have left; a restarted writer finds where it stopped.
/// </summary>
public sealed class DrillScript(bool thirdRemoves)
{
    public static readonly DrillScript AddAndRemove = new(thirdRemoves: true);
    public static readonly DrillScript AddAndRename = new(thirdRemoves: false);

    /// <summary>What change <paramref name="n"/> does.</summary>
    public DrillChange Step(int n) => n % 3 != 0 ? new DrillChange(DrillChangeKind.Add, n, Name(n))
        : thirdRemoves ? new DrillChange(DrillChangeKind.Remove, n - 2, "")
        : new DrillChange(DrillChangeKind.Rename, n - 1, Name(n - 1) + " renamed by " + Number(n));

    /// <summary>The items (number, name) changes 1 to <paramref name="count"/> leave.</summary>
    public SortedDictionary<int, string> After(int count)
    {
        var state = new SortedDictionary<int, string>();
        for (int n = 1; n <= count; n++) Apply(state, Step(n));
        return state;
    }

    /// <summary>How many changes made <paramref name="found"/>, or -1 when no prefix of the script leaves it.</summary>
    public int CountOf(IReadOnlyDictionary<int, string> found)
    {
        var state = new SortedDictionary<int, string>();
        // Each add grows the state by one and only every third change shrinks it, so it is never far past the size.
        for (int n = 0; n <= 3 * found.Count + 3; n++)
        {
            if (n > 0) Apply(state, Step(n));
            if (Same(state, found)) return n;
        }
        return -1;
    }

    /// <summary>What is wrong with <paramref name="found"/> when changes 1 to <paramref name="acknowledged"/> were acknowledged.</summary>
    public string? Problem(IReadOnlyDictionary<int, string> found, int acknowledged)
    {
        var done = After(acknowledged);
        if (Same(done, found)) return null;
        // The change in flight at the kill may have been committed without its answer reaching the writer.
        Apply(done, Step(acknowledged + 1));
        if (Same(done, found)) return null;
        var missing = After(acknowledged).Where(kv => !found.TryGetValue(kv.Key, out var name) || name != kv.Value).Select(kv => kv.Key).Take(5);
        return string.Create(CultureInfo.InvariantCulture,
            $"{found.Count} items do not match changes 1-{acknowledged} (first differing: {string.Join(", ", missing)})");
    }

    public static string Name(int n) => "Drill " + Number(n);

    /// <summary>A GUID-shaped id that carries the item's number, for stores that require GUIDs.</summary>
    public static string Id(int n) => "00000000-0000-4000-8000-" + n.ToString("D12", CultureInfo.InvariantCulture);

    /// <summary>The number in an id made by <see cref="Id"/>, or -1 for any other id.</summary>
    public static int NumberOf(string id) =>
        id.StartsWith("00000000-0000-4000-8000-", StringComparison.Ordinal) &&
        int.TryParse(id.AsSpan(24), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Apply(SortedDictionary<int, string> state, DrillChange change)
    {
        if (change.Kind == DrillChangeKind.Remove) state.Remove(change.Item);
        else state[change.Item] = change.Name;
    }

    private static bool Same(IReadOnlyDictionary<int, string> a, IReadOnlyDictionary<int, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);
}
