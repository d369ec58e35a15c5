using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.ARScan;

/// <summary>
/// Keeps the tracked motif's description readable: when the card's text in the scene would be drawn smaller than
/// <see cref="MinPixels"/> on the screen (a small window, a far cloth), the same text is shown on a flat panel at the
/// screen's edge at the interface's text size, and hidden again once the card is large enough.
/// </summary>
public sealed class ARInfoReadable : Component
{
    public const float MinPixels = 12f;

    public ARDynamicSpawnManager? spawnManager;
    public GameObject? panel;
    public Text? panelText;

    /// <summary>The card text's glyph height on the screen in pixels, for the content shown now (0 when none).</summary>
    public float CardTextPixels { get; private set; }

    protected override void LateUpdate()
    {
        var text = ShownCardText();
        CardTextPixels = text == null ? 0 : ProjectedPixels(text);
        bool needed = text != null && CardTextPixels < MinPixels;
        if (needed && panelText != null) panelText.Value = text!.Value;
        if (panel != null && panel.ActiveSelf != needed) panel.SetActive(needed);
    }

    private WorldText? ShownCardText()
    {
        if (spawnManager == null) return null;
        foreach (var content in spawnManager.spawnedObjects.Values)
            if (content is { IsAlive: true, ActiveInHierarchy: true } && content.GetComponent<ARMotifView>()?.explanationText is { Value.Length: > 0 } t)
                return t;
        return null;
    }

    /// <summary>Height of one glyph of the text's resolved size, from its centre upwards, as the main camera draws it.</summary>
    private static float ProjectedPixels(WorldText text)
    {
        var cam = Camera.Main;
        if (cam == null) return 0;
        var m = text.Transform.LocalToWorld;
        var centre = Vector3.Transform(Vector3.Zero, m);
        var up = Vector3.Transform(new Vector3(0, text.ResolvedFontSize, 0), m);
        var a = cam.WorldToScreenPoint(centre);
        var b = cam.WorldToScreenPoint(up);
        return a.Z <= 0 || b.Z <= 0 ? 0 : Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }
}
