using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Kernel;

/// <summary>
/// Writes the labels of a row of buttons in one size: the largest that every one of them fits. Each label
/// shrinks on its own to fit its button, so a long label beside short ones would read a size smaller than its
/// neighbours. Decided at layout time, as the buttons' widths are only known then, and again when a label or
/// a width changes.
/// </summary>
public sealed class MatchedLabelSizes : Component
{
    private readonly List<(Text Label, float OwnMax)> _labels = new();
    private readonly List<(string Value, float X, float Y)> _measured = new();

    /// <summary>Side margin of each label inside its button: narrower than a lone button's, as the longest label sets the size of all.</summary>
    public const float LabelMargin = 5;

    /// <summary>Matches the labels of these buttons, each capped by its own largest size.</summary>
    public static MatchedLabelSizes On(GameObject holder, params Button[] buttons)
    {
        var match = holder.AddComponent<MatchedLabelSizes>();
        foreach (var b in buttons)
        {
            if (b.GameObject.GetComponentInChildren<Text>(includeInactive: true) is not { } label) continue;
            label.RectTransform.OffsetMin = new Vector2(LabelMargin, label.RectTransform.OffsetMin.Y);
            label.RectTransform.OffsetMax = new Vector2(-LabelMargin, label.RectTransform.OffsetMax.Y);
            match._labels.Add((label, label.MaxSize));
        }
        return match;
    }

    /// <summary>Matches the labels of the buttons directly under a row.</summary>
    public static MatchedLabelSizes OnRow(RectTransform row)
        => On(row.GameObject, row.Children.Select(c => c.GameObject.GetComponent<Button>()).OfType<Button>().ToArray());

    /// <summary>The one size the labels are written in now (0 before the first layout).</summary>
    public float Size { get; private set; }

    protected override void LateUpdate() => Match();

    public void Match()
    {
        var now = _labels.Select(l => (l.Label.Value, l.Label.RectTransform.Size.X, l.Label.RectTransform.Size.Y)).ToList();
        if (now.Count == 0 || now.SequenceEqual(_measured) || now.Any(m => m.X <= 0 || m.Y <= 0)) return;
        _measured.Clear();
        _measured.AddRange(now);
        float size = _labels.Min(l => Fitted(l.Label, l.OwnMax));
        Size = size;
        foreach (var (label, _) in _labels) label.MaxSize = size;
    }

    /// <summary>The size the label would take with its own cap, whatever cap the row gave it last time.</summary>
    private static float Fitted(Text label, float ownMax)
    {
        var rect = label.RectTransform.Size;
        return TextLayout.Layout(label.Value, label.Settings with { MaxSize = ownMax }, rect.X, rect.Y).FontSize;
    }
}
