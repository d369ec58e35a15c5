/*
 * Builds a scene in which a simulated camera looks at one batik picture while the image tracker
 * searches for that same picture. Build creates the session first, then the camera object and two
 * panels, and finally hands the pieces to a TrackerDemoView, which refreshes the frame and the
 * figures in LateUpdate. The camera settings, the reference library and the view share one picture
 * and one marker name, so a change to either must reach all of them.
 */
using System.Numerics;
using Batik.App.ARScan;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;
using Batik.Vision.Camera;
using Batik.Vision.Engine;
using Batik.Vision.Tracking;

namespace Batik.Demo;

/// <summary>
/// "Tracker_Demo": the simulated camera over a printed motif, with the tracker's outline drawn on the cloth,
/// the controls hint and the tracker's figures. Needs no services: the marker is the shipped picture.
/// </summary>
public static class TrackerDemoScene
{
    public const string Name = "Tracker_Demo";

    public static void Build(Scene scene)
    {
        var theme = BatikTheme.Default;
        var motif = ShippedCatalogue.Motifs().FirstOrDefault();
        // Picture and name fall back separately: a motif without a picture keeps its own name over
        // the generated tile, and "Kawung" stands in when there is no name.
        var picture = ShippedCatalogue.PictureOf(motif) ?? BatikTheme.KawungTile(512, BatikTheme.Sogan);
        string markerName = motif?.nama ?? "Kawung";

        var sessionGo = GameObject.Create("AR Session");
        var session = sessionGo.AddComponent<ARSession>();
        session.cameraSettings = new CameraSourceSettings { Kind = CameraSourceKind.Simulated, SimulatedPicture = picture };
        // The camera and tracker are reached through the started session, so the pose and library
        // are set in this handler. The library is attached before the picture is added by a job,
        // whose completion is merely logged.
        session.SessionStarted += s =>
        {
            s.SimulatedCamera?.SetPose(new SimulatedClothPose(0.01, 0, 0.26, 12, -10, 6));
            var library = ImageTracker.CreateRuntimeLibrary();
            s.Tracker!.ReferenceLibrary = library;
            var job = library.ScheduleAddImageJob(picture, markerName, 0.1);
            job.Completion.ContinueWith(_ => Log.Info($"[TrackerDemo] Marker '{markerName}': {job.State}"));
        };
        sessionGo.AddComponent<SimulatedCameraInputDriver>().session = session;

        var camGo = GameObject.Create("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = BatikTheme.Indigo;
        var background = camGo.AddComponent<CameraBackground>();

        var canvas = UiFactory.Canvas("TrackerDemo_Canvas", theme);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = 1f;
        var root = canvas.RectTransform;

        var top = UiFactory.Panel(root, "Figures_Panel", theme, BatikTheme.Indigo.WithAlpha(200), radius: 12);
        top.RectTransform.AnchorMin = new Vector2(0, 1); top.RectTransform.AnchorMax = new Vector2(1, 1);
        top.RectTransform.Pivot = new Vector2(0.5f, 1);
        // With both anchors on the top edge, these offsets give a band from 10 to 112 units below
        // it, 102 high.
        top.RectTransform.OffsetMin = new Vector2(12, -112); top.RectTransform.OffsetMax = new Vector2(-12, -10);
        top.RaycastTarget = false;
        var figures = UiFactory.Label(top.Transform, "Figures_Text", "", theme, TextStyle.Body, theme.OnDark, TextAnchor.MiddleLeft);
        figures.RectTransform.Stretch(12);

        var bottom = UiFactory.Panel(root, "Controls_Hint_Panel", theme, BatikTheme.Indigo.WithAlpha(190), radius: 10);
        bottom.RectTransform.AnchorMin = Vector2.Zero; bottom.RectTransform.AnchorMax = new Vector2(1, 0);
        bottom.RectTransform.Pivot = new Vector2(0.5f, 0);
        bottom.RectTransform.OffsetMin = new Vector2(12, 10); bottom.RectTransform.OffsetMax = new Vector2(-12, 56);
        bottom.RaycastTarget = false;
        var hint = UiFactory.Label(bottom.Transform, "Controls_Hint", SimulatedCameraControls.HintText, theme, TextStyle.Caption, theme.OnDark, TextAnchor.MiddleCenter);
        hint.RectTransform.Stretch(8);

        var view = camGo.AddComponent<TrackerDemoView>();
        view.session = session;
        view.background = background;
        view.figuresText = figures;
        // The view looks the tracked image up by this name, so it must equal the one given to the
        // add-image job.
        view.markerName = markerName;
    }
}
