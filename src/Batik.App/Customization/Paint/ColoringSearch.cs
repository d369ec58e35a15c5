using Batik.Engine.Core;

namespace Batik.App.Customization.Paint;

/// <summary>Name searches of the colouring screen: ordinal, ignoring case, depth-first with each child before its own children.</summary>
internal static class ColoringSearch
{
    public static bool Named(Transform t, string name) => string.Equals(t.GameObject.Name, name, StringComparison.OrdinalIgnoreCase);

    public static Transform? Descendant(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (Named(child, name)) return child;
            if (Descendant(child, name) is { } found) return found;
        }
        return null;
    }

    public static Transform? DescendantIncludingRoot(Transform root, string name) => Named(root, name) ? root : Descendant(root, name);
}
