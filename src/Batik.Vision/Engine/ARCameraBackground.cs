using Batik.Engine.Core;
using Batik.Engine.Rendering;
using EngineCamera = Batik.Engine.Rendering.Camera;

namespace Batik.Vision.Engine;

/// <summary>
/// On the AR camera: shows the session's live camera frame behind the world (aspect fill, mirrored for a
/// user-facing camera) and gives the camera the field of view of the part of the frame that stays visible,
/// so content placed on a tracked picture lands on the picture in the background.
/// </summary>
public sealed class ARCameraBackground : Component
{
    private CameraBackground? _background;
    private EngineCamera? _camera;

    /// <summary>The session whose camera is shown; the scene's live session when not set.</summary>
    public ARSession? session;

    /// <summary>Vertical field of view last given to the camera, in degrees.</summary>
    public float AppliedFieldOfView { get; private set; }

    protected override void Awake()
    {
        _camera = GetComponent<EngineCamera>();
        _background = GetComponent<CameraBackground>() ?? AddComponent<CameraBackground>();
    }

    // After every Update, so the frame shown is the one the session swapped in this frame.
    protected override void LateUpdate()
    {
        var source = (session is { IsAlive: true } ? session : ARSession.Instance)?.Source;
        if (source == null || source.FrameCount == 0 || _background == null) return;
        _background.Picture = source.CurrentFrame;
        _background.MirrorX = source.HorizontallyMirrored;
        if (_camera == null) return;
        var k = source.Intrinsics;
        float viewAspect = _camera.Aspect, frameAspect = k.Width / (float)k.Height;
        // Aspect fill crops the frame's sides (wider frame) or its top and bottom (wider view).
        float visibleHeight = frameAspect > viewAspect ? k.Height : k.Width / viewAspect;
        _camera.SetIntrinsics((float)k.Fy, visibleHeight);
        AppliedFieldOfView = _camera.FieldOfView;
    }
}
