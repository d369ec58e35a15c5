using Batik.Engine.Core;

namespace Batik.Engine.UI;

/// <summary>
/// What Esc does while this object is shown: the app puts one on each screen, dialog or panel and points it at
/// the same action as its back or close button. Esc goes to the handler shown most recently (the dialog over the
/// screen under it); Esc inside a text field only leaves the field.
/// </summary>
public sealed class BackHandler : Component
{
    private static readonly List<BackHandler> Shown = new();

    public EngineEvent OnBack { get; private set; } = new();

    protected override void Awake() => UiSystem.EnsureInstalled();
    protected override void OnEnable() { Shown.Remove(this); Shown.Add(this); }
    protected override void OnDisable() => Shown.Remove(this);
    protected override void OnDestroy() => Shown.Remove(this);

    /// <summary>Runs the top handler's action; false when nothing on the screen takes Esc.</summary>
    public static bool GoBack()
    {
        for (int i = Shown.Count - 1; i >= 0; i--)
        {
            var h = Shown[i];
            if (!h.IsAlive || !h.IsActiveAndEnabled) continue;
            h.OnBack.Invoke();
            return true;
        }
        return false;
    }

    internal static void ResetAll() => Shown.Clear();
}
