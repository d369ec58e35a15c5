/*
 * Scans the app's C# sources as text and turns them into a graph: top folders are the nodes, and a
 * folder's name found in another folder's code is an edge. FolderUses builds that graph afresh for
 * each test. One test asks PathBetween for a way back along every edge, the other looks for edges
 * that lead into Shell. Both need the source tree on disk above the folder the tests run from.
 */
using System.Text.RegularExpressions;

namespace Batik.App.Tests.Architecture;

/// <summary>
/// The app's folders form layers: a folder may use another only if that one does not use it back, directly or
/// through others. Read from the sources, so a new loop fails here with the path that closes it.
/// </summary>
public class FolderDependencyTests
{
    private static readonly Regex Comment = new(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline | RegexOptions.CultureInvariant);
    private static readonly Regex Text = new(@"@?""(?:[^""\\\n]|\\.)*""", RegexOptions.CultureInvariant);

    [Fact]
    public void NoFolderOfTheAppUsesAFolderThatUsesItBack()
    {
        var uses = FolderUses();
        // Guards against an empty pass: with no folders found, the loops below would check
        // nothing.
        Assert.True(uses.Count >= 8, "the app's folders were not found");
        foreach (var (folder, used) in uses)
            foreach (var other in used)
            {
                // If A uses B, B uses C and C uses A, the search from B to A gives B, C, A. Null
                // means there is no way back.
                var back = PathBetween(uses, other, folder);
                Assert.True(back == null, $"{folder} uses {other}, and {other} leads back: {string.Join(" -> ", back ?? [])}");
            }
    }

    [Fact]
    public void TheLobbyIsAFeatureNoOtherFolderUses()
    {
        var users = FolderUses().Where(p => p.Value.Contains("Shell")).Select(p => p.Key).ToList();
        Assert.Empty(users);
    }

    /// <summary>For each top folder of src/Batik.App, the other top folders its sources name.</summary>
    private static Dictionary<string, HashSet<string>> FolderUses()
    {
        var app = Path.Combine(RepositoryRoot(), "src", "Batik.App");
        var folders = Directory.GetDirectories(app).Select(Path.GetFileName).OfType<string>()
            .Where(f => f is not ("bin" or "obj")).ToHashSet(StringComparer.Ordinal);
        // Group 1 takes Shell from Batik.App.Shell, group 2 from a shortened Shell.Name. The
        // lookbehind refuses a word after a dot or inside another word, so x.Shell.Name does not
        // count.
        var names = new Regex(@"\bBatik\.App\.(\w+)|(?<![\w.])(\w+)\.[A-Z]", RegexOptions.CultureInvariant);
        var uses = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            var used = uses[folder] = new HashSet<string>(StringComparer.Ordinal);
            foreach (var file in Directory.EnumerateFiles(Path.Combine(app, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Comments and string literals are dropped first, because a folder named only
                // there is not a dependency.
                string code = Text.Replace(Comment.Replace(File.ReadAllText(file), ""), "\"\"");
                foreach (Match m in names.Matches(code))
                {
                    string name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                    if (name != folder && folders.Contains(name)) used.Add(name);
                }
            }
        }
        return uses;
    }

    private static List<string>? PathBetween(Dictionary<string, HashSet<string>> uses, string from, string to)
    {
        // Serves as both the visited set and the trail back. The start maps to an empty string,
        // which ends the walk that rebuilds the path.
        var previous = new Dictionary<string, string> { [from] = "" };
        var queue = new Queue<string>([from]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to)
            {
                var path = new List<string>();
                for (var step = to; step.Length > 0; step = previous[step]) path.Insert(0, step);
                return path;
            }
            foreach (var next in uses.GetValueOrDefault(at) ?? [])
                if (previous.TryAdd(next, at)) queue.Enqueue(next);
        }
        return null;
    }

    private static string RepositoryRoot()
    {
        // Climbs one parent at a time; Parent is null at the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Batik.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Batik.slnx not found above " + AppContext.BaseDirectory);
    }
}
