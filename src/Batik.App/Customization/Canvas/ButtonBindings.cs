using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Customization.Canvas;

/// <summary>
/// The click listeners a screen attaches to its buttons, kept so that exactly these are removed again, and the rule
/// the screens share for turning a found object into a button.
/// </summary>
public sealed class ButtonBindings
{
    private readonly List<(Button Button, Action Action)> _bound = new();

    public bool Bound { get; private set; }

    /// <summary>Attaches each action to its button (missing buttons are skipped); does nothing when already bound.</summary>
    public void Bind(params (Button? Button, Action Action)[] pairs)
    {
        if (Bound) return;
        foreach (var (button, action) in pairs)
        {
            if (button == null) continue;
            button.OnClick.AddListener(action);
            _bound.Add((button, action));
        }
        Bound = true;
    }

    public void Unbind()
    {
        foreach (var (button, action) in _bound) button.OnClick.RemoveListener(action);
        _bound.Clear();
        Bound = false;
    }

    /// <summary>The object's button; an object with only a graphic gets one that targets it; otherwise none.</summary>
    public static Button? ButtonOf(GameObject? go, bool withoutTransition = false)
    {
        if (go == null) return null;
        if (go.GetComponent<Button>() is { } b) return b;
        if (go.GetComponent<Graphic>() is not { } g) return null;
        var made = go.AddComponent<Button>();
        made.TargetGraphic = g;
        if (withoutTransition) made.Colors = new ColorBlock(Color32.White, Color32.White, Color32.White, Color32.White);
        return made;
    }
}
