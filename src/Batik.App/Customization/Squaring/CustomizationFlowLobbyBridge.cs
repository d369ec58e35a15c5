using System.Collections;
using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Customization.Squaring;

/// <summary>
/// The customize board's link to the capture scene: after a capture it puts the picture into the perspective
/// panel and makes that panel the current menu; it starts a new capture; and it gives every panel's picture
/// area "MainCanvas" the layout of the extraction panel's.
/// </summary>
public sealed class CustomizationFlowLobbyBridge : Component
{
    private const string Tag = "[CustomizationFlow]";

    public IMenuNavigation? navigationManager;
    public GameObject? perspectiveTransformPanel;
    public RawImage? perspectivePreview;
    public PerspectiveTransformController? perspectiveController;
    public string captureSceneName = SceneNames.UploadAndScan;
    public string layoutReferencePanelName = "ExtractProcess_Panel";
    public BatikContext? context;

    /// <summary>True once the start routine has run its one check.</summary>
    public bool Started { get; private set; }

    // The other panels are built after this component is added, so the layouts are aligned when it starts.
    protected override void Start()
    {
        SynchronizeMainCanvasLayouts();
        StartCoroutine(OpenPendingCapture());
    }

    private IEnumerator OpenPendingCapture()
    {
        yield return null;
        Started = true;
        if (!CustomizationFlowSession.ShouldOpenPerspectiveTransform || !CustomizationFlowSession.HasSourceImage) yield break;
        var source = CustomizationFlowSession.SourceTexture;
        if (source == null)
        {
            Log.Error(Tag + " Gambar hasil kamera gagal dimuat.");
            yield break;
        }
        if (perspectiveController is { IsAlive: true } controller && controller.CurrentTexture == null) controller.Initialize(source);
        else if (perspectivePreview != null)
        {
            perspectivePreview.Texture = source;
            perspectivePreview.Color = Batik.Engine.Imaging.Color32.White;
            perspectivePreview.UvRect = new Batik.Engine.Rendering.Rect(0, 0, 1, 1);
        }
        if (navigationManager != null && perspectiveTransformPanel != null)
        {
            // The board's navigation already starts on this panel while a capture waits, so opening it replaces nothing.
            navigationManager.OpenMenu(perspectiveTransformPanel);
            Log.Info(Tag + " Membuka PrespectiveTransform_Panel.");
        }
        else Log.Error(Tag + " Navigation Manager atau panel transform belum di-assign.");
    }

    /// <summary>Forgets the current customization and opens the capture scene.</summary>
    public void OpenCapture()
    {
        CustomizationFlowSession.Clear();
        // Leaving the capture without a picture comes back to this board rather than the artist's menu.
        if (context != null) context.Customization.CaptureOpenedFromBoard = true;
        SceneManager.LoadScene(captureSceneName);
    }

    public void BackToCapture() => OpenCapture();

    /// <summary>
    /// Gives the perspective panel's picture area the layout of the reference panel's (the extraction panel it
    /// hands over to), so the picture stays in place between the two steps. The other panels keep the layouts
    /// their screens were built with; without a reference nothing changes.
    /// </summary>
    public void SynchronizeMainCanvasLayouts()
    {
        if (perspectiveTransformPanel?.Transform.Parent is not { } contentRoot) return;
        var reference = FindMainCanvasInPanel(contentRoot, layoutReferencePanelName);
        var own = FindMainCanvasInPanel(contentRoot, perspectiveTransformPanel.Name);
        if (reference != null && own != null && !ReferenceEquals(reference, own)) CopyLayout(reference, own);
    }

    /// <summary>The "MainCanvas" rect of the first direct child with the panel's name that has one.</summary>
    public static RectTransform? FindMainCanvasInPanel(Transform contentRoot, string panelName)
    {
        foreach (var child in contentRoot.Children)
        {
            if (child.GameObject.Name != panelName) continue;
            if (Descendants(child).FirstOrDefault(r => r.GameObject.Name == "MainCanvas") is { } found) return found;
        }
        return null;
    }

    private static IEnumerable<RectTransform> Descendants(Transform root)
    {
        foreach (var child in root.Children)
        {
            if (child is RectTransform rt) yield return rt;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    private static void CopyLayout(RectTransform from, RectTransform to)
    {
        to.AnchorMin = from.AnchorMin; to.AnchorMax = from.AnchorMax; to.Pivot = from.Pivot;
        to.AnchoredPosition = from.AnchoredPosition; to.SizeDelta = from.SizeDelta;
        to.LocalScale = from.LocalScale; to.LocalRotation = from.LocalRotation;
    }
}
