/*
 * Judges at intervals whether a cloth is well framed in the live camera frame, and drives the
 * guide colour, the subtitle and the automatic photo from the verdict. Update calls
 * UpdateAlignmentDetection; a misaligned or moving result stops the hold timers, while a steady
 * one goes on to HoldAligned, which counts up and may call CapturePhoto. ResetAlignmentState puts
 * the timers, the remembered corners and the shown advice back before a new camera session. The
 * analyzer is made on first use and released when the component is disabled.
 */
using System.Globalization;
using System.Numerics;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Customization.Capture;

/// <summary>The framing guide of the capture scene: analysis, the hold count, the automatic photo, the guide's look.</summary>
public sealed partial class UploadAndScanController
{
    public float analysisIntervalSeconds = 0.15f;
    /// <summary>
    /// AnalyzeCurrentFrame clamps this to 240 to 720 at each use, so a value outside that range has
    /// no further effect.
    /// </summary>
    public int analysisMaximumDimension = 480;
    public float minimumDocumentAreaRatio = 0.2f, maximumDocumentAreaRatio = 0.88f, maximumCenterOffsetRatio = 0.16f;
    public float maximumCornerCosine = 0.28f, minimumOppositeEdgeRatio = 0.68f;
    /// <summary>
    /// The second delay starts only when the first has passed, so with the defaults the automatic
    /// photo comes no sooner than 0.85 + 0.45 = 1.3 seconds after the first aligned analysis.
    /// </summary>
    public float stableAlignmentSeconds = 0.85f, autoShutterDelaySeconds = 0.45f;
    public Color32 searchingGuideColor = new(255, 184, 31, 242);
    public Color32 alignedGuideColor = new(41, 235, 117, 255);
    /// <summary>
    /// Measured in the units of NormalizedCorners, between two aligned analyses in a row. A larger
    /// step restarts the hold.
    /// </summary>
    public const float MaximumStableMotion = 0.035f;

    // Camera noise loses the outline of a tilted or distant cloth on the odd frame; the advice shown for it
    // stays until the outline has been missing this many analyses in a row, so it does not flicker.
    public const int MissesBeforeSearching = 3;

    private FramingAnalyzer? analyzer;
    /// <summary>
    /// Compared with the time since startup, so 0 means the next fresh frame is analysed at once.
    /// </summary>
    private float nextAnalysisAt;
    /// <summary>
    /// A negative value means the timer is not running; real start times are never below zero.
    /// </summary>
    private float alignedSince = -1, shutterReadySince = -1;
    private bool hadPreviousAlignedQuad;
    private Vector2[]? previousAlignedCorners;
    private AlignmentIssue shownIssue = AlignmentIssue.NoRectangle;
    private int outlineMissesInARow;
    private RectTransform? guideRoot;
    private readonly Image?[] guideLines = new Image?[4];
    private Text? alignmentSubtitleText;

    /// <summary>The last frame's verdict (for the status and for tests).</summary>
    public AlignmentResult LastAlignment { get; private set; }

    /// <summary>Frames analysed since the scene opened.</summary>
    public int AnalysisCount { get; private set; }

    public string SubtitleText => alignmentSubtitleText?.Value ?? "";
    public Color32 GuideColor => guideLines[0]?.Color ?? default;
    public bool IsGuideVisible => guideRoot is { GameObject.ActiveSelf: true };

    /// <summary>
    /// Built from the fields on each read, so a changed field counts from the next analysis. The
    /// values are passed on unclamped.
    /// </summary>
    public FramingLimits Limits => new()
    {
        MinimumDocumentAreaRatio = minimumDocumentAreaRatio, MaximumDocumentAreaRatio = maximumDocumentAreaRatio,
        MaximumCenterOffsetRatio = maximumCenterOffsetRatio, MaximumCornerCosine = maximumCornerCosine,
        MinimumOppositeEdgeRatio = minimumOppositeEdgeRatio,
    };

    private void UpdateAlignmentDetection()
    {
        AlignmentResult result;
        // One bad frame must not end the scene: the hold is dropped and the next fresh frame is
        // tried again. LastAlignment and AnalysisCount keep their earlier values.
        try { result = AnalyzeCurrentFrame(); }
        catch (Exception e)
        {
            Log.Warning(Tag + " Deteksi alignment gagal pada frame: " + e.Message);
            ResetAlignmentState("CARI BIDANG");
            return;
        }
        LastAlignment = result;
        AnalysisCount++;
        float now = Time.RealtimeSinceStartup;
        if (!result.IsAligned)
        {
            alignedSince = shutterReadySince = -1;
            // Without this, the first good outline after a gap would be compared with corners from
            // before the gap and could be reported as movement.
            hadPreviousAlignedQuad = false;
            var issue = SteadyIssue(result.Issue);
            SetShutterReady(false, GetIssueLabel(issue));
            SetAlignmentFeedback(issue, false, null);
            return;
        }
        // With no advice on show, a lost outline right after an aligned frame is reported at once
        // instead of being held back by SteadyIssue.
        shownIssue = AlignmentIssue.None;
        outlineMissesInARow = 0;
        // The first aligned frame has nothing to compare with, so it counts as still and can start
        // the hold.
        float motion = hadPreviousAlignedQuad ? FramingAnalyzer.GetMaximumCornerMotion(previousAlignedCorners, result.NormalizedCorners) : 0;
        // Stored before the motion test, so a moved cloth is next compared with its new place and
        // the hold can begin as soon as it rests there.
        previousAlignedCorners = result.NormalizedCorners;
        hadPreviousAlignedQuad = true;
        if (motion > MaximumStableMotion)
        {
            alignedSince = shutterReadySince = -1;
            SetShutterReady(false, GetIssueLabel(AlignmentIssue.Moving));
            SetAlignmentFeedback(AlignmentIssue.Moving, false, null);
            return;
        }
        HoldAligned(now);
    }

    // The count shown while a good rectangle is held, then ready, then the photo after the delay.
    private void HoldAligned(float now)
    {
        // Set only by the first steady analysis; later ones measure from the same start.
        if (alignedSince < 0) alignedSince = now;
        float held = now - alignedSince;
        float needed = Math.Max(0.2f, stableAlignmentSeconds);
        if (held < needed)
        {
            // Holding 0.425 of 0.85 seconds shows 50%. At 0.849 the rounding gives 100, and the
            // cap keeps it at 99 so that a full count is not shown before the shutter is ready.
            int percent = Math.Clamp((int)Math.Round(held / needed * 100, MidpointRounding.ToEven), 0, 99);
            SetShutterReady(false, "TAHAN " + percent.ToString(CultureInfo.InvariantCulture) + "%");
            SetAlignmentFeedback(AlignmentIssue.None, true, null);
            return;
        }
        if (shutterReadySince < 0) shutterReadySince = now;
        SetShutterReady(true, "SIAP");
        SetAlignmentFeedback(AlignmentIssue.None, true, null);
        // Ready time is measured from its own start, so a delay of 0 fires in the same analysis
        // that shows SIAP. CapturePhoto stops the camera before it returns, so keep it as the last
        // step.
        if (autoShutterWhenAligned && now - shutterReadySince >= Math.Max(0, autoShutterDelaySeconds)) CapturePhoto();
    }

    /// <summary>
    /// Returns the advice to show, which can lag behind the verdict. After TooSmall, three
    /// NoRectangle results in a row give TooSmall, TooSmall, NoRectangle.
    /// </summary>
    private AlignmentIssue SteadyIssue(AlignmentIssue issue)
    {
        bool adviceShown = shownIssue is not (AlignmentIssue.None or AlignmentIssue.NoRectangle);
        // The increment sits last in the condition, so misses are counted only while advice is on
        // show.
        if (issue == AlignmentIssue.NoRectangle && adviceShown && ++outlineMissesInARow < MissesBeforeSearching) return shownIssue;
        if (issue != AlignmentIssue.NoRectangle) outlineMissesInARow = 0;
        return shownIssue = issue;
    }

    /// <summary>
    /// Leaves the hold timers and the shown advice alone, so it can be called outside the normal
    /// cycle. With no camera open it reports NoRectangle.
    /// </summary>
    public AlignmentResult AnalyzeCurrentFrame()
    {
        if (camera == null) return AlignmentResult.NoRectangle;
        EnsureAlignmentResources();
        analyzer!.AnalysisMaximumDimension = Math.Clamp(analysisMaximumDimension, 240, 720);
        return analyzer.Analyze(camera.CurrentFrame, Limits);
    }

    /// <summary>
    /// None and NoRectangle have no advice of their own and share the default label.
    /// </summary>
    public static string GetIssueLabel(AlignmentIssue issue) => issue switch
    {
        AlignmentIssue.TooSmall => "LEBIH DEKAT",
        AlignmentIssue.TooClose => "LEBIH JAUH",
        AlignmentIssue.OffCenter => "POSISIKAN TENGAH",
        AlignmentIssue.Perspective => "RATAKAN KAMERA",
        AlignmentIssue.Moving => "TAHAN STABIL",
        _ => "CARI BIDANG",
    };

    private void ResetAlignmentState(string label)
    {
        alignedSince = shutterReadySince = -1;
        hadPreviousAlignedQuad = false;
        previousAlignedCorners = null;
        shownIssue = AlignmentIssue.NoRectangle;
        outlineMissesInARow = 0;
        // Overrides the time Update has just set, so analysis resumes with the next fresh frame.
        nextAnalysisAt = 0;
        // Must be cleared before SetShutterReady, which reads it to decide whether the button
        // works.
        isCapturing = false;
        SetGuideVisible(true);
        SetShutterReady(false, label);
        SetGuideColor(searchingGuideColor);
    }

    private void SetShutterReady(bool ready, string label)
    {
        // Not being ready does not disable the button while the camera is live: a photo by hand is
        // allowed during the count. After a failure it stays usable for a new try.
        if (shutterButton != null) shutterButton.Interactable = ready || (IsCameraReady && camera is { IsPlaying: true } && !isCapturing) || cameraFailed;
        UpdateShutterLabel();
        SetSubtitle(label);
    }

    private void SetAlignmentFeedback(AlignmentIssue issue, bool shapeIsGood, string? forcedLabel)
    {
        SetGuideColor(shapeIsGood ? alignedGuideColor : searchingGuideColor);
        // Null keeps the subtitle that SetShutterReady has just written.
        if (forcedLabel != null) SetSubtitle(forcedLabel);
    }

    private void SetSubtitle(string label)
    {
        if (alignmentSubtitleText != null) alignmentSubtitleText.Value = label;
    }

    private void SetGuideColor(Color32 colour)
    {
        foreach (var line in guideLines) if (line != null) line.Color = colour;
    }

    private void SetGuideVisible(bool visible) => guideRoot?.GameObject.SetActive(visible);

    /// <summary>
    /// Does nothing on a second call, or when the preview has no RectTransform parent. The guide
    /// then stays null, which the setters for colour, subtitle and visibility tolerate.
    /// </summary>
    private void CreateAlignmentGuide()
    {
        if (guideRoot != null || cameraPreview?.Transform.Parent is not RectTransform parent) return;
        guideRoot = UiFactory.Rect(parent, "AlignmentGuide");
        guideRoot.SetSiblingIndex(cameraPreview.Transform.GetSiblingIndex() + 1);
        // With zero offsets the frame spans 82% of the parent's width and 57% of its height,
        // whatever the window size.
        guideRoot.AnchorMin = new Vector2(0.09f, 0.22f); guideRoot.AnchorMax = new Vector2(0.91f, 0.79f);
        guideRoot.OffsetMin = guideRoot.OffsetMax = Vector2.Zero;
        guideLines[0] = CreateGuideLine("Top", guideRoot, new Vector2(0, 1), new Vector2(1, 1));
        guideLines[1] = CreateGuideLine("Right", guideRoot, new Vector2(1, 0), new Vector2(1, 1));
        guideLines[2] = CreateGuideLine("Bottom", guideRoot, new Vector2(0, 0), new Vector2(1, 0));
        guideLines[3] = CreateGuideLine("Left", guideRoot, new Vector2(0, 0), new Vector2(0, 1));
        CreateAlignmentSubtitle();
        SetGuideColor(searchingGuideColor);
    }

    private static Image CreateGuideLine(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var line = UiFactory.Rect(parent, name).GameObject.AddComponent<Image>();
        var rt = line.RectTransform;
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.Pivot = new Vector2(0.5f);
        // Equal Y anchors mean a top or bottom line: it stretches across the width and is 7 units
        // thick. The side lines stretch in height instead.
        bool horizontal = anchorMin.Y == anchorMax.Y;
        rt.SizeDelta = horizontal ? new Vector2(0, 7) : new Vector2(7, 0);
        rt.AnchoredPosition = Vector2.Zero;
        line.RaycastTarget = false;
        return line;
    }

    private void CreateAlignmentSubtitle()
    {
        // A child of guideRoot, so it must be made after it, and hiding the guide hides the
        // subtitle too.
        var panel = UiFactory.Panel(guideRoot!, "AlignmentSubtitle", LobbyTheme, new Color32(0, 0, 0, 148), radius: 10);
        var rt = panel.RectTransform;
        // The pivot at the top edge hangs the panel below the guide's bottom line.
        rt.AnchorMin = new Vector2(0.06f, 0); rt.AnchorMax = new Vector2(0.94f, 0); rt.Pivot = new Vector2(0.5f, 1);
        // Nearer the guide than on a phone's full-height view, so it stays above the bottom bar.
        rt.AnchoredPosition = new Vector2(0, -18); rt.SizeDelta = new Vector2(0, 100);
        panel.RaycastTarget = false;
        var text = UiFactory.Label(rt, "Text", "MEMBUKA...", LobbyTheme, TextStyle.Heading, Color32.White, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(12, 4); text.RectTransform.OffsetMax = new Vector2(-12, -4);
        text.Bold = true; text.Wrap = false; text.AutoSize = true; text.MinSize = 44; text.MaxSize = 64; text.FontSize = 56;
        text.RaycastTarget = false;
        alignmentSubtitleText = text;
    }

    private static UiTheme LobbyTheme => Batik.App.Kernel.LobbyUi.Theme;

    private void EnsureAlignmentResources() => analyzer ??= new FramingAnalyzer();

    /// <summary>
    /// Setting the field to null lets the next analysis create a new analyzer if the component is
    /// enabled again.
    /// </summary>
    private void DisposeAlignmentResources()
    {
        analyzer?.Dispose();
        analyzer = null;
    }
}
