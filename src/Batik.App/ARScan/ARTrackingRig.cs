using Batik.App.CameraSetup;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Vision.Camera;
using Batik.Vision.Engine;

namespace Batik.App.ARScan;

/// <summary>
/// The camera side of an AR scene: the session (on the camera the player chose, and the simulated cloth laid at
/// a pose read when the session starts), the main camera showing its picture, and the tracked-image manager,
/// left disabled until the marker loader has a library for it.
/// </summary>
public static class ARTrackingRig
{
    public static (ARSession Session, Camera Camera, ARTrackedImageManager Manager) Build(int cullingMask, Func<SimulatedClothPose> clothPose)
        => Build(cullingMask, clothPose, out _);

    /// <summary>As <see cref="Build(int, Func{SimulatedClothPose})"/>; <paramref name="camera"/> tells which source was opened (null when the scene options supplied one).</summary>
    public static (ARSession Session, Camera Camera, ARTrackedImageManager Manager) Build(int cullingMask, Func<SimulatedClothPose> clothPose, out CameraSourceOpener.Opened? camera)
    {
        // The session first, so it steps the camera and tracker before the scene's other components each frame.
        var sessionGo = GameObject.Create("AR Session");
        var session = sessionGo.AddComponent<ARSession>();
        session.cameraSettings = new CameraSourceSettings
        {
            Kind = CameraSourceKind.Simulated,
            SimulatedPicture = Picture.Filled(256, 256, SimulatedClothPresenter.PlainClothColour),
            DeviceFolder = CameraSetting.DeviceFolder,
        };
        camera = null;
        if (ARScanSceneOptions.SourceFactory is { } factory) session.UseSource(factory());
        else
        {
            camera = CameraSourceOpener.Open(CameraSetting.Wanted(), session.cameraSettings, CameraSetting.Webcams());
            session.UseSource(camera.Source);
        }
        session.SessionStarted += s => s.SimulatedCamera?.SetPose(clothPose());
        sessionGo.AddComponent<SimulatedCameraInputDriver>().session = session;

        var camGo = GameObject.Create("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.NearClipPlane = 0.01f;
        cam.FarClipPlane = 50f;
        cam.BackgroundColor = BatikTheme.Indigo;
        cam.CullingMask = cullingMask;
        camGo.AddComponent<ARCameraBackground>().session = session;

        var manager = GameObject.Create("AR Tracked Image Manager").AddComponent<ARTrackedImageManager>();
        manager.session = session;
        manager.arCamera = cam;
        manager.Enabled = false;
        return (session, cam, manager);
    }
}
