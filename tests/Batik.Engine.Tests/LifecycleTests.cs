/*
 * Pins down the order in which the engine calls component methods, from waking to destruction, and
 * across scene loads. Probe components write "label.Method" entries to the static Probe.Journal,
 * and the tests compare that list with the expected sequence. Most of the tests clear the journal
 * or skip its early entries so that only the step under test remains. Each test creates its own
 * host, since many need a scene builder that runs during the start.
 */
using Batik.Engine.Core;

namespace Batik.Engine.Tests;

public class LifecycleTests : IDisposable
{
    private TestHost? _t;
    /// <summary>
    /// The journal is static and outlives a test. xUnit creates a new instance for each test, so
    /// clearing here gives each an empty one.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _t?.Dispose();

    /// <summary>
    /// Labels and the peer are set after the components are added. In a scene builder this works
    /// because Awake waits until the builder has returned.
    /// </summary>
    private static (Probe A, Probe B) BuildPair()
    {
        var a = new GameObject("A").AddComponent<Probe>();
        var b = GameObject.Create("B", a.Transform).AddComponent<Probe>();
        a.Label = "a"; b.Label = "b"; a.Peer = b;
        return (a, b);
    }

    [Fact]
    public void SceneWakesEveryComponentBeforeAnyStartAndWithReferencesSet()
    {
        Probe? a = null;
        _t = new TestHost(_ => a = BuildPair().A);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Probe.Journal);
        // A wakes before B, yet already sees B's label.
        Assert.Equal("b", a!.SeenPeerLabelInAwake);

        _t.Host.Step();
        // The first four entries are the waking ones above. Both Start calls come before the first
        // Update of either component.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, Probe.Journal.Skip(4));
    }

    [Fact]
    public void SceneChangeDestroysTheOldSceneButKeepsPersistentObjects()
    {
        Probe? a = null, keeper = null;
        _t = new TestHost(_ =>
        {
            a = BuildPair().A;
            keeper = new GameObject("Keeper").AddComponent<Probe>();
            keeper.Label = "k";
            GameObject.DontDestroyOnLoad(keeper.GameObject);
        });
        SceneRegistry.Register("Other_Scene", _ => new GameObject("Other"));
        // This frame lets the Start calls happen, so that clearing the journal leaves only the
        // scene change to record.
        _t.Host.Step();
        Probe.Journal.Clear();

        SceneManager.LoadScene("Other_Scene");
        Assert.True(a!.IsAlive); // the load happens at the end of the frame
        _t.Host.Step();

        // Updates are left out because the old scene still runs its last frame. The exact list
        // also shows that the keeper, labelled "k", was neither disabled nor destroyed.
        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy" },
            Probe.Journal.Where(l => !l.EndsWith("Update", StringComparison.Ordinal)));
        Assert.False(a.IsAlive);
        Assert.False(a.GameObject.IsAlive);
        Assert.True(keeper!.IsAlive);
        Assert.Equal("Other_Scene", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Other"));
        Assert.Null(GameObject.Find("A"));
    }

    [Fact]
    public void EnableAndDisableComeInPairsAndStartRunsOnce()
    {
        Probe? a = null, b = null;
        _t = new TestHost(_ => (a, b) = BuildPair());
        _t.Host.Step();
        Probe.Journal.Clear();

        a!.GameObject.SetActive(false);
        // The repeated call changes nothing and must add no second OnDisable.
        a.GameObject.SetActive(false);
        _t.Host.Step();
        // B is already inactive through its parent, so switching it off adds no entry. It also
        // keeps B out when A comes back, and B's OnEnable follows only when it is switched on
        // again.
        b!.Enabled = false;
        a.GameObject.SetActive(true);
        b.Enabled = true;
        _t.Host.Step();

        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable", "a.OnEnable", "b.OnEnable", "a.Update", "b.Update" }, Probe.Journal);
        Assert.DoesNotContain("a.Start", Probe.Journal); // Start ran once, before the journal was cleared
    }

    [Fact]
    public void ComponentOnAnInactiveObjectWaitsForActivationBeforeAwake()
    {
        _t = new TestHost();
        var go = new GameObject("Sleeper");
        // The object must be inactive before the component is added, or Awake could run at once.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Label = "s";
        _t.Host.Step();
        Assert.Empty(Probe.Journal);

        go.SetActive(true);
        _t.Host.Step();
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update" }, Probe.Journal);
    }

    /// <summary>
    /// Counts before it throws, so Updates gives the number of attempts.
    /// </summary>
    private sealed class Faulty : Component
    {
        public int Updates;
        protected override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void AnExceptionInAStepIsLoggedWithItsTagAndTheLoopGoesOn()
    {
        _t = new TestHost();
        var faulty = new GameObject("Faulty").AddComponent<Faulty>();
        var probe = new GameObject("P").AddComponent<Probe>();
        probe.Label = "p";
        _t.Host.Step(3);

        // Three frames give three calls on both components: a throwing one is neither switched off
        // nor allowed to stop those after it.
        Assert.Equal(3, faulty.Updates);
        Assert.Equal(3, Probe.Journal.Count(l => l == "p.Update"));
        Assert.True(_t.Host.LogContains("[Faulty] Update failed on 'Faulty': InvalidOperationException: boom"));
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        _t = new TestHost();
        var p = new GameObject("Doomed").AddComponent<Probe>();
        p.Label = "d";
        _t.Host.Step();
        GameObject.Destroy(p.GameObject);
        Assert.True(p.IsAlive);
        _t.Host.Step();
        Assert.False(p.IsAlive);
        // "OnD" matches OnDisable and OnDestroy but not OnEnable.
        Assert.Equal(new[] { "d.OnDisable", "d.OnDestroy" }, Probe.Journal.Where(l => l.Contains("OnD", StringComparison.Ordinal)));
        Assert.Null(GameObject.Find("Doomed"));
    }

    [Fact]
    public void PauseResumeAndQuitReachEveryComponent()
    {
        _t = new TestHost(_ => BuildPair());
        _t.Host.Pause();
        _t.Host.Resume();
        _t.Host.Quit();
        // Each signal reaches the parent before the child, and reaches both before the next signal
        // is sent.
        Assert.Equal(new[] { "a.Pause", "b.Pause", "a.Resume", "b.Resume", "a.Quit", "b.Quit" },
            Probe.Journal.Where(l => l.EndsWith("Pause") || l.EndsWith("Resume") || l.EndsWith("Quit")));
    }

    /// <summary>The storage client pattern: one instance lives for the whole run, later copies remove themselves.</summary>
    private sealed class Singleton : Component
    {
        /// <summary>
        /// Static, so it outlives the host and the test has to reset it before starting.
        /// </summary>
        public static Singleton? Instance;
        protected override void Awake()
        {
            // A living earlier instance wins and the newcomer destroys its whole object. The
            // IsAlive check lets a new instance take over from a destroyed one.
            if (Instance is { IsAlive: true } && Instance != this) { GameObject.Destroy(GameObject); return; }
            Instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
        }
    }

    [Fact]
    public void APersistentSingletonStaysUniqueAcrossSceneLoads()
    {
        Singleton.Instance = null;
        _t = new TestHost(_ => new GameObject("Storage").AddComponent<Singleton>());
        var first = Singleton.Instance;
        SceneManager.LoadScene("Test_Scene");
        // The load happens at the end of the first frame; the second gives a duplicate that
        // destroyed itself on waking time to disappear.
        _t.Host.Step(2);
        SceneManager.LoadScene("Test_Scene");
        _t.Host.Step(2);

        Assert.Same(first, Singleton.Instance);
        // Inactive objects are included so that a hidden duplicate would be counted too.
        Assert.Single(GameObject.FindObjectsOfType<Singleton>(includeInactive: true));
    }
}
