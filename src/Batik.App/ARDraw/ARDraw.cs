using System.Collections;
using System.Numerics;
using Batik.App.Scoring;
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

    /// <summary>Where a ray meets the tracked cloth, or null; stands in for the physics hit of a phone's AR view.</summary>
    public Func<Ray, Vector3?>? strokeSurface;

    /// <summary>Colour of new strokes; the colour swatch sets it.</summary>
    public Color32 strokeColour = Color32.FromHex("#1F2A44");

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

    // The mouse or the first finger draws on the view; presses that land on the controls are theirs.
    private void ReadPointer()
    {
        bool pressed = Input.TouchCount > 0 ? Input.GetTouch(0).Phase == TouchPhase.Began : Input.GetMouseButtonDown(PointerButton.Left);
        bool released = Input.TouchCount > 0 ? Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled : Input.GetMouseButtonUp(PointerButton.Left);
        if (pressed && !EventSystem.IsPointerOverUI()) StartDrawLine();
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
        anchor = strokeSurface?.Invoke(ray) ?? ray.Origin + ray.Direction * VirtualSurfaceDistance;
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
        if (arCamera is not null)
        {
            capture.Transform.Position = arCamera.Transform.Position;
            capture.Transform.Rotation = arCamera.Transform.Rotation;
            capture.FieldOfView = CaptureView.SquareFieldOfView(arCamera.FieldOfView, arCamera.Aspect);
        }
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
}
