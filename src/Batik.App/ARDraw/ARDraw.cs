using System.Collections;
using System.Numerics;
using Batik.App.Scoring;
using Batik.App.Storage;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Input;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.ARDraw;

/// <summary>
/// The player's strokes in the 3D view: a stroke grows by one point per frame while the primary button (or a
/// finger) is held on the view, on the tracked cloth when the ray meets it, else half a metre in front of the
/// camera. Strokes can be undone, redone and cleared, and captured through a separate camera into 512 by 512.
/// </summary>
public sealed class ARDraw : Component, IDrawingCapture
{
    public const int CaptureSize = 512;
    public const int DrawingLayer = 12;
    public const float VirtualSurfaceDistance = 0.5f;

    public Camera? arCamera;
    public GameObject? lineTemplate;
    public Transform? linePool;
    public Transform? drawingRoot;
    public Camera? captureCamera;
    public Picture? referenceTexture;
    public GameObject? uiRoot;

    /// <summary>What strokes lie on (the tracked cloth); its plane stands in for the physics hit of a phone's AR view.</summary>
    public IStrokeSurface? strokeSurface;

    /// <summary>How far beyond the picture's edges a stroke still lies on its plane, as a multiple of its size.</summary>
    public float surfaceMargin = 1.5f;

    /// <summary>Clear colour of the capture: the paper a tracing is scored on.</summary>
    public Color32 captureBackground = Color32.White;

    /// <summary>Colour of new strokes; the colour swatch sets it.</summary>
    public Color32 strokeColour = Color32.FromHex("#1F2A44");

    /// <summary>Storage path or address of the reference for the quick evaluation (set in the scene).</summary>
    public string ReferenceUrl = "";
    public CloudinaryUploader? uploader;
    public ImageSimilarityAPI? similarityAPI;

    /// <summary>The local result panel the quick evaluation shows its score on.</summary>
    public UIManager? resultPanel;

    /// <summary>The guide whose loaded motif picture the quick evaluation's overlay is drawn from.</summary>
    public ARDrawSceneController? guide;

    /// <summary>Where the quick evaluation tells the player what went wrong.</summary>
    public Action<string>? onStatus;

    public bool IsQuickEvaluating { get; private set; }

    public Vector3 anchor = new(0, 0, 0.3f);
    public bool anchorUpdate;
    public bool use;
    public bool startLine;
    public LineRenderer? lineRenderer;
    public readonly List<LineRenderer> lineList = [];
    private readonly Stack<GameObject> _undone = new();

    /// <summary>Raised after every change of the strokes (drawn, undone, redone, cleared).</summary>
    public event Action? StrokesChanged;

    public bool CanUndo => lineList.Count > 0;
    public bool CanRedo => _undone.Count > 0;

    protected override void Start()
    {
        arCamera ??= GameObject.Find("Main Camera")?.GetComponent<Camera>();
        if (arCamera is null) Log.Error("ARDraw: AR Camera not found.");
        if (lineTemplate is null) Log.Error("ARDraw: line template is missing.");
        if (captureCamera is not null) captureCamera.Enabled = false;
        Log.Info("ARDraw: Initialization complete.");
    }

    protected override void Update()
    {
        ReadPointer();
        if (!use || !startLine || lineRenderer is null) return;
        UpdateAnchor();
        lineRenderer.AddPosition(anchor);
    }

    // The mouse or the first finger draws on the view; presses that land on the controls are theirs, and a
    // Ctrl+drag moves the simulated cloth rather than drawing.
    private void ReadPointer()
    {
        bool pressed = Input.TouchCount > 0 ? Input.GetTouch(0).Phase == TouchPhase.Began : Input.GetMouseButtonDown(PointerButton.Left);
        bool released = Input.TouchCount > 0 ? Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled : Input.GetMouseButtonUp(PointerButton.Left);
        if (pressed && !Input.Control && !EventSystem.IsPointerOverUI()) StartDrawLine();
        else if (released && use) StopDrawLine();
    }

    public void StartDrawLine()
    {
        use = true;
        if (!startLine) NewStroke();
        Log.Info("ARDraw: Drawing started.");
    }

    public void StopDrawLine()
    {
        lineRenderer = null;
        use = startLine = anchorUpdate = false;
        Log.Info("ARDraw: Drawing stopped.");
        StrokesChanged?.Invoke();
    }

    private void NewStroke()
    {
        if (lineTemplate is null) return;
        var go = GameObject.Instantiate(lineTemplate, drawingRoot ?? linePool);
        go.SetActive(true);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        RenderLayers.SetLayerRecursively(go, DrawingLayer);
        anchorUpdate = true;
        UpdateAnchor();
        lineRenderer = go.GetComponent<LineRenderer>()!;
        lineRenderer.UseWorldSpace = true;
        lineRenderer.Color = strokeColour;
        lineRenderer.SetPositions([anchor]);
        startLine = true;
        lineList.Add(lineRenderer);
        ForgetUndone();
        Log.Info("ARDraw: New LineRenderer created and added to list.");
    }

    private void UpdateAnchor()
    {
        if (!anchorUpdate || arCamera is null) return;
        Vector2 screen = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        var ray = arCamera.ScreenPointToRay(screen);
        anchor = strokeSurface?.Frame?.Hit(ray, surfaceMargin) ?? ray.Origin + ray.Direction * VirtualSurfaceDistance;
    }

    public void Undo()
    {
        if (lineList.Count == 0) return;
        if (startLine) StopDrawLine();
        var last = lineList[^1];
        lineList.RemoveAt(lineList.Count - 1);
        last.GameObject.SetActive(false);
        _undone.Push(last.GameObject);
        Log.Info("ARDraw: Last line undone.");
        StrokesChanged?.Invoke();
    }

    public void Redo()
    {
        if (_undone.Count == 0) return;
        var go = _undone.Pop();
        go.SetActive(true);
        lineList.Add(go.GetComponent<LineRenderer>()!);
        Log.Info("ARDraw: Line redone.");
        StrokesChanged?.Invoke();
    }

    public void ClearScreen()
    {
        if (startLine) StopDrawLine();
        foreach (var line in lineList) GameObject.Destroy(line.GameObject);
        lineList.Clear();
        ForgetUndone();
        Log.Info("ARDraw: All lines cleared.");
        StrokesChanged?.Invoke();
    }

    private void ForgetUndone()
    {
        while (_undone.Count > 0) GameObject.Destroy(_undone.Pop());
    }

    public Picture? RenderToTexture2D()
    {
        if (captureCamera is null)
        {
            Log.Error("CaptureCamera belum di-assign!");
            return null;
        }
        var capture = CaptureStrokes(captureCamera);
        if (referenceTexture is null || (referenceTexture.Width == CaptureSize && referenceTexture.Height == CaptureSize)) return capture;
        Log.Info("ARDraw: Texture resized to referenceTexture size.");
        return PictureResampler.Resample(capture, referenceTexture.Width, referenceTexture.Height);
    }

    private Picture CaptureStrokes(Camera capture)
    {
        if (strokeSurface?.Frame is { } frame) FrameOnSurface(capture, frame);
        else if (arCamera is not null) FrameAsSeen(capture, arCamera);
        capture.ClearFlags = CameraClearFlags.SolidColor;
        capture.BackgroundColor = captureBackground;
        capture.CullingMask = RenderLayers.Mask(DrawingLayer);
        using var target = new RenderTexture(CaptureSize, CaptureSize);
        capture.TargetTexture = target;
        capture.Enabled = true;
        try
        {
            capture.Render();
            return target.ReadPixels();
        }
        finally
        {
            capture.Enabled = false;
            capture.TargetTexture = null;
        }
    }

    // With the cloth in view the capture looks straight at it, so the tracing lands where the motif's picture is.
    private static void FrameOnSurface(Camera capture, SurfaceFrame frame)
    {
        capture.Orthographic = true;
        capture.OrthographicSize = MathF.Max(frame.Size.X, frame.Size.Y) / 2;
        capture.Transform.Position = frame.Centre + frame.Normal * 0.25f;
        capture.Transform.Rotation = frame.FacingRotation();
        capture.NearClipPlane = 0.01f;
        capture.FarClipPlane = 1f;
    }

    // Without a cloth the capture sees what the player saw, widened so a square never cuts the sides off.
    private static void FrameAsSeen(Camera capture, Camera view)
    {
        capture.Orthographic = false;
        capture.Transform.Position = view.Transform.Position;
        capture.Transform.Rotation = view.Transform.Rotation;
        capture.FieldOfView = CaptureView.SquareFieldOfView(view.FieldOfView, view.Aspect);
        capture.NearClipPlane = view.NearClipPlane;
        capture.FarClipPlane = view.FarClipPlane;
    }

    /// <summary>Hides the controls, waits for the end of the frame, captures and shows them again, even when the capture fails.</summary>
    public IEnumerator CaptureWithoutUi(Action<Picture?> done)
    {
        uiRoot?.SetActive(false);
        Picture? picture = null;
        yield return null;
        yield return new Batik.Engine.Routines.WaitForEndOfFrame();
        try { picture = RenderToTexture2D(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error("ARDraw: capture failed: " + e.Message);
        }
        finally { uiRoot?.SetActive(true); }
        done(picture);
    }

    /// <summary>The quick evaluation: upload, score through the similarity service, show it on the local panel; stores no progress.</summary>
    public void SaveAndEvaluateDrawing()
    {
        if (IsQuickEvaluating) return;
        StartCoroutine(QuickEvaluation());
    }

    private IEnumerator QuickEvaluation()
    {
        IsQuickEvaluating = true;
        try { yield return QuickEvaluationSteps(); }
        finally { IsQuickEvaluating = false; }
    }

    private IEnumerator QuickEvaluationSteps()
    {
        if (uploader is null) { QuickFail("ARDraw: CloudinaryUploader belum di-assign!", "Pengunggah gambar belum siap."); yield break; }
        Picture? capture = null;
        yield return CaptureWithoutUi(p => capture = p);
        if (capture is null) { QuickFail("ARDraw: Capture texture gagal.", "Goresan belum bisa diambil. Coba lagi."); yield break; }

        string? stored = null, failure = null;
        string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "submissions/{0:N}.png", Guid.NewGuid());
        yield return uploader.UploadImage(PictureCodec.EncodePng(capture), path, p => stored = p, e => failure = e);
        if (stored is null) { QuickFail("ARDraw: Gagal upload: " + failure, "Gagal mengunggah gambar: " + failure); yield break; }
        Log.Info("ARDraw: User image uploaded (path): " + stored);
        if (similarityAPI is null) { QuickFail("ARDraw: ImageSimilarityAPI tidak ditemukan!", "Layanan penilaian belum siap."); yield break; }

        string? referenceUrl = null, submissionUrl = null;
        yield return SupabaseStorage.Instance.ResolveToHttpUrl(ReferenceUrl, u => referenceUrl = u, e => failure = e);
        if (referenceUrl is null) { QuickFail("ARDraw: Gagal resolve reference URL: " + failure, "Gambar motif tidak dapat dibuka: " + failure); yield break; }
        yield return SupabaseStorage.Instance.ResolveToHttpUrl(stored, u => submissionUrl = u, e => failure = e);
        if (submissionUrl is null) { QuickFail("ARDraw: Gagal resolve submission URL: " + failure, "Gambarmu tidak dapat dibuka: " + failure); yield break; }

        float? score = null;
        yield return similarityAPI.CompareImagesRoutine(referenceUrl, submissionUrl, s => score = s, e => failure = e);
        if (score is not { } s) { QuickFail("ARDraw: Gagal hitung similarity: " + failure, "Penilaian gagal: " + failure); yield break; }
        Log.Info("ARDraw: Skor kemiripan = " + s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (resultPanel is null) { Log.Warning("UIManager instance belum di-assign"); yield break; }
        var overlay = (referenceTexture ?? guide?.ReferencePicture) is { } reference ? MissOverlay.Build(reference, capture, captureBackground) : null;
        resultPanel.UpdateUIWithScore(s, overlay, "Skor cepat dari layanan kemiripan; kemajuan tidak disimpan.");
    }

    private void QuickFail(string log, string player)
    {
        Log.Error(log);
        onStatus?.Invoke(player);
    }
}
