/*
 * Checks how game objects are copied, looked up and placed in a hierarchy. The tests build small
 * trees by hand on a fresh TestHost and compare object identity or world coordinates, without
 * stepping a frame. Tile is the component whose fields show what a copy shares and what it owns.
 */
using System.Numerics;
using Batik.Engine.Core;

namespace Batik.Engine.Tests;

public class InstantiateAndFindTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Holds one field for each kind of state a copy must treat differently: a reference into the
    /// copied tree, one out of it, a list, an event and a plain number.
    /// </summary>
    private sealed class Tile : Component
    {
        public GameObject? Label;
        public Tile? Outside;
        public List<string> Tags = new();
        public EngineEvent Clicked = new();
        public int Copies;
        protected override void OnCopied(Component source, CloneMap map) => Copies++;
    }

    [Fact]
    public void CopiesPointAtTheirOwnChildrenAndKeepTheirOwnState()
    {
        var outside = new GameObject("Outside").AddComponent<Tile>();
        var template = new GameObject("Tile");
        var tile = template.AddComponent<Tile>();
        tile.Label = GameObject.Create("Label", template.Transform);
        tile.Outside = outside;
        tile.Tags.Add("kawung");
        tile.Clicked.AddListener(() => { });
        // The template is inactive when copied, and activating the copy later must not activate
        // it.
        template.SetActive(false);

        var copy = GameObject.Instantiate(template, outside.Transform);
        var ct = copy.GetComponent<Tile>()!;
        copy.SetActive(true);
        ct.Tags.Add("parang");

        Assert.Equal("Tile(Clone)", copy.Name);
        // A reference inside the copied tree is redirected to the copy's own child, while Outside,
        // which lies beyond the tree, still points to the same object.
        Assert.NotSame(tile.Label, ct.Label);
        Assert.Same(copy.Transform.Find("Label")!.GameObject, ct.Label);
        Assert.Same(outside, ct.Outside);
        // "parang" was added to the copy only, so the lists must be separate.
        Assert.Equal(new[] { "kawung" }, tile.Tags);
        // Listeners added in code do not come along with the copy.
        Assert.Equal(0, ct.Clicked.ListenerCount);
        Assert.Equal(1, ct.Copies);
        Assert.False(template.ActiveSelf);
        Assert.Same(outside.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void FindSearchesDepthFirstAndSkipsInactiveUnlessAsked()
    {
        var root = new GameObject("Root");
        var panel = GameObject.Create("Panel", root.Transform);
        // This target sits three levels down, under the first child, and the other directly under
        // the root. A depth-first search meets the deeper one first; a breadth-first one would
        // return the other.
        var deep = GameObject.Create("Target", GameObject.Create("Inner", panel.Transform).Transform);
        var later = GameObject.Create("Target", root.Transform);
        deep.AddComponent<Tile>();
        later.AddComponent<Tile>();

        Assert.Same(deep.Transform, root.Transform.FindDeep("Target"));
        Assert.Same(deep, GameObject.Find("Target"));
        // Turning off the panel hides the deep target from Find although its own flag is
        // untouched. FindDeep and the path lookup still reach it.
        panel.SetActive(false);
        Assert.Same(later, GameObject.Find("Target"));
        Assert.Same(deep.Transform, root.Transform.FindDeep("Target"));
        Assert.Single(GameObject.FindObjectsOfType<Tile>());
        Assert.Equal(2, GameObject.FindObjectsOfType<Tile>(includeInactive: true).Count);
        Assert.Same(deep, root.Transform.Find("Panel/Inner/Target")!.GameObject);
    }

    [Fact]
    public void WorldPoseFollowsTheParentAndSurvivesReparenting()
    {
        var parent = new GameObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = GameObject.Create("Child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees about Y to (0, 0, -2)
        // and moved by the parent's (10, 0, 0).
        AssertNear(new Vector3(10, 0, -2), child.Position);
        child.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(10, 0, -2), child.Position);
        AssertNear(new Vector3(2, 2, 2), child.LocalScale);
        // Now the local numbers are kept and the world position changes: (10, 0, -2) scales to
        // (20, 0, -4), turns to (-4, 0, -20) and moves to (6, 0, -20).
        child.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(10, 0, -2), child.LocalPosition);
        AssertNear(new Vector3(6, 0, -20), child.Position);
        // The child is under the parent again, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    /// <summary>
    /// A small distance is allowed because the rotation leaves float rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
