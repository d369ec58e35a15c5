/*
 * Runs the scan scene headless over local services, a simulated camera and the tracker. Each test
 * starts a rig, chooses Kawung and sets any scene options before LoadScan, because Start resets
 * those options. In the scene the chosen motif's picture becomes a marker, the tracker reports the
 * cloth as an ARTrackedImage, and ARDynamicSpawnManager hangs content under it and keeps it in
 * spawnedObjects by batikId. The tests wait with RunPaced and then read that dictionary, the
 * status line and the log.
 */
using System.Numerics;
using Batik.App.ARScan;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Engine.Rendering;
using Batik.Engine.UI;
using Batik.Vision.Engine;
using Batik.Vision.Tracking;

namespace Batik.App.Tests.ARScan;

/// <summary>
/// The scene options and the chosen motif are static, and the rig resets them when it starts and
/// when it is disposed, so only one rig may run at a time.
/// </summary>
public class ARScanSceneTests
{
    /// <summary>
    /// Null until content has been placed for the id. The manager is looked up on each call, so
    /// this can be polled while waiting, but it throws if the scene has no spawn manager.
    /// </summary>
    private static GameObject? Content(string batikId) =>
        ARScanTestRig.Find<ARDynamicSpawnManager>().spawnedObjects.GetValueOrDefault(batikId);

    [Fact]
    public async Task TheCardsDescriptionStaysReadableInASmallWindow()
    {
        await using var rig = ARScanTestRig.Start();
        var kawung = rig.Catalogue().First(m => m.nama == "Kawung");
        ARScanTestRig.Choose(kawung);
        rig.LoadScan();
        // Waits for the loaded picture and not just for the object, since content can exist before
        // its picture has arrived.
        Assert.True(rig.RunPaced(() => Content(kawung.batikId)?.GetComponent<ARMotifView>()?.LoadedPicture != null), "no content on the cloth");
        var readable = ARScanTestRig.Find<ARInfoReadable>();

        // At 800 x 600 the card's own text would be a few pixels high: the panel at the edge carries it instead.
        rig.Host.Resize(800, 600);
        rig.StepPaced(3);
        // The lower bound shows that the card was measured at all, the upper one that its text is
        // too small to read, which is what brings up the panel.
        Assert.InRange(readable.CardTextPixels, 0.1f, ARInfoReadable.MinPixels);
        Assert.True(rig.Host.IsVisible("ARInfo_Panel"));
        var text = readable.panelText!;
        Assert.StartsWith("<b>Kawung</b>", text.Value);
        // Turns the font size from canvas units into screen pixels, the unit of MinPixels: a size
        // of 20 at a scale factor of 0.6 would be 12 px.
        float pixels = text.ResolvedFontSize * text.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.ScaleFactor;
        Assert.True(pixels >= ARInfoReadable.MinPixels, $"panel text {pixels} px");
        rig.SaveScreen(Path.Combine(Path.GetTempPath(), "hard-ar-info-800.png"));

        // Brought close, the card reads by itself and the panel goes.
        // The tracker worker reports the new pose some frames later, more of them on a busy machine.
        ARSession.Instance!.SimulatedCamera!.SetPose(ARScanSceneOptions.DefaultClothPose with { Distance = 0.12 });
        // The result is left unchecked on purpose: the two asserts below tell which half failed,
        // and the first gives the measured size.
        rig.RunPaced(() => readable.CardTextPixels >= ARInfoReadable.MinPixels && !rig.Host.IsVisible("ARInfo_Panel"));
        Assert.True(readable.CardTextPixels >= ARInfoReadable.MinPixels, $"card text {readable.CardTextPixels} px");
        Assert.False(rig.Host.IsVisible("ARInfo_Panel"));
    }

    [Fact]
    public async Task ATrackedClothLogsItsLinesOnceThenAtMostOnceAMinute()
    {
        await using var rig = ARScanTestRig.Start();
        var kawung = rig.Catalogue().First(m => m.nama == "Kawung");
        ARScanTestRig.Choose(kawung);
        rig.LoadScan();
        Assert.True(rig.RunPaced(() => Content(kawung.batikId)?.GetComponent<ARMotifView>()?.LoadedPicture != null), "no content on the cloth");
        string[] lines = ["[ARDynamicSpawnManager] Marker terbaca: ", "[AR SCAN] Scanned batikId = ", "[AR SCAN VALID]"];
        // Counted once the content is up, so the first round of lines is already in. The check
        // that each count is at least 1 keeps the later comparison from being zero against zero.
        var before = lines.Select(rig.Host.LogCount).ToArray();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Each step sleeps 15 ms, so this takes at least 1.8 s of wall time, during which the
        // tracker keeps reporting the cloth.
        rig.StepPaced(120);
        // About two seconds of steady tracking (more on a busy machine): nothing new to say, so not a line more,
        // unless the machine was so slow that the minute went by.
        Assert.All(before, n => Assert.True(n >= 1));
        if (watch.Elapsed.TotalSeconds < 60) Assert.Equal(before, lines.Select(rig.Host.LogCount));
    }

    /// <summary>
    /// One scan followed from marker to lobby. The stages build on each other: every gesture starts
    /// from the turn and scale the one before it left, so the expected numbers hold only in this
    /// order.
    /// </summary>
    [Fact]
    public async Task ChosenClothGetsTheMotifContentWhichGesturesTurnAndScaleAndResetRestores()
    {
        await using var rig = ARScanTestRig.Start();
        var catalogue = rig.Catalogue();
        var kawung = catalogue.First(m => m.nama == "Kawung");
        ARScanTestRig.Choose(kawung);
        rig.LoadScan();
        var host = rig.Host;

        // The downloaded picture becomes the only marker, under the motif's id.
        var manager = ARScanTestRig.Find<ARTrackedImageManager>();
        // The marker is added while the scene runs, after its picture has been fetched, so the
        // library has to be waited for before it is read.
        Assert.True(rig.RunPaced(() => host.LogContains("[ARDynamicImageLoader] referenceLibrary final count: 1")), "marker not added");
        Assert.True(host.LogContains("[ARDynamicImageLoader] Marker ditambahkan: " + kawung.batikId));
        // Assert.Single fails unless there is exactly one entry and then returns it, so this line
        // checks the count and the name together.
        Assert.Equal(kawung.batikId, Assert.Single(manager.referenceLibrary!.Images).Name);
        // The marker is the picture the storage service holds for the motif, fetched through a signed URL.
        Assert.Equal(ShippedCatalogue.PictureOf(kawung)!.Pixels, ARScanTestRig.Find<ARDynamicImageLoader>().MarkerPicture!.Pixels);

        // The cloth in view: content on the tracked node, at its origin, scaled, with picture and text.
        Assert.True(rig.RunPaced(() => Content(kawung.batikId)?.GetComponent<ARMotifView>()?.LoadedPicture != null), "no content on the cloth");
        var content = Content(kawung.batikId)!;
        // The content is a child of the tracked picture's node. That is why the position, scale
        // and turn checked below are local ones: they stay the same while the cloth moves.
        var node = content.Transform.Parent!.GetComponent<ARTrackedImage>()!;
        Assert.Equal(kawung.batikId, node.ReferenceImageName);
        Assert.Equal(TrackingState.Tracking, node.TrackingState);
        Assert.Equal(Vector3.Zero, content.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.05f), content.Transform.LocalScale);
        var view = content.GetComponent<ARMotifView>()!;
        Assert.Equal("<b>Kawung</b>\n" + kawung.deskripsi, view.explanationText!.Value);
        // The very same object, not an equal copy: the renderer shows the picture that the view
        // loaded.
        Assert.Same(view.LoadedPicture, view.kainRenderer!.Picture);
        Assert.Equal((512, 512), (view.LoadedPicture!.Width, view.LoadedPicture.Height));
        Assert.True(host.FindActive("LetsDraw_Button").ActiveInHierarchy);
        Assert.True(host.FindActive("Reset_Button").ActiveInHierarchy);
        Assert.True(host.LogContains("[PROCESS TIME] AR Scan Marker Valid: "));
        Assert.StartsWith(ARDynamicSpawnManager.FoundMessagePrefix + "Kawung", rig.StatusText);

        // The content sits on the cloth: its centre projects onto the tracked outline's centre.
        var centre = Camera.Main!.WorldToScreenPoint(content.Transform.Position);
        // The outline's centre is in camera frame pixels and the content's in screen pixels, so
        // the first is converted before the two are compared, with up to 12 screen pixels allowed
        // between them.
        var frameCentre = ToScreen(node.Snapshot!.CentreInFrame, ARSession.Instance!.Source!.Width, ARSession.Instance.Source.Height);
        Assert.InRange(Vector2.Distance(new Vector2(centre.X, centre.Y), frameCentre), 0, 12);
        rig.SaveScreen(Path.Combine(Path.GetTempPath(), "ar-scan-headless.png"));

        // One finger dragged sideways turns the content about its own y axis; a pinch scales it within bounds.
        var touchAt = new Vector2(centre.X, centre.Y);
        host.Input.Touch(0, touchAt.X, touchAt.Y, TouchPhase.Began); host.Step();
        host.Input.Touch(0, touchAt.X + 50, touchAt.Y, TouchPhase.Moved); host.Step();
        host.Input.Touch(0, touchAt.X + 50, touchAt.Y, TouchPhase.Ended); host.Step();
        host.Step();
        var turned = content.Transform.LocalRotation;
        // 50 pixels to the right gave -10 degrees, that is -0.2 degrees a pixel; the mouse drag
        // further down keeps the same ratio.
        AssertTurnAboutY(turned, -10f);

        host.Input.Touch(0, touchAt.X - 40, touchAt.Y, TouchPhase.Began); host.Input.Touch(1, touchAt.X + 40, touchAt.Y, TouchPhase.Began); host.Step();
        // The gap grows from 80 to 800 pixels, tenfold, so 0.05 would become 0.5 and is held at
        // 0.08. The fingers stay level, so the pinch adds no twist to the -10 degrees.
        host.Input.Touch(0, touchAt.X - 400, touchAt.Y, TouchPhase.Moved); host.Input.Touch(1, touchAt.X + 400, touchAt.Y, TouchPhase.Moved); host.Step();
        // Both fingers lift in the same frame, so no frame runs with just one down, which would
        // count as a drag.
        host.Input.Touch(0, touchAt.X - 400, touchAt.Y, TouchPhase.Ended); host.Input.Touch(1, touchAt.X + 400, touchAt.Y, TouchPhase.Ended); host.Step(2);
        Assert.Equal(0.08f, content.Transform.LocalScale.X, 4);

        // Plain mouse: drag turns, wheel scales; with Ctrl the mouse moves the simulated cloth instead.
        host.Input.MoveMouse(touchAt.X, touchAt.Y); host.Step();
        host.Input.Press(); host.Step();
        host.Input.MoveMouse(touchAt.X - 25, touchAt.Y); host.Step();
        host.Input.Release(); host.Step();
        // 25 pixels to the left add 5 degrees to the -10 left by the finger.
        AssertTurnAboutY(content.Transform.LocalRotation, -5f);
        host.Input.Scroll(-3); host.Step();
        // Each wheel notch is a factor of 1.1, so three back give 0.08 / 1.331, about 0.0601. That
        // lies inside the bounds, so the limit does not hide the factor.
        Assert.Equal(0.08f * MathF.Pow(1.1f, -3), content.Transform.LocalScale.X, 4);

        var sim = ARSession.Instance!.SimulatedCamera!;
        double distance = sim.Pose.Distance;
        var scale = content.Transform.LocalScale;
        // Ctrl stays down through the step that handles the wheel; without it the same scroll
        // would scale the content.
        host.Input.HoldKey(Key.LeftControl);
        host.Input.Scroll(-2); host.Step();
        host.Input.ReleaseKey(Key.LeftControl); host.Step();
        Assert.True(sim.Pose.Distance > distance, "Ctrl+wheel should move the cloth away");
        // Compared exactly: the content travels with the cloth through its parent, so its own
        // local scale must not change at all.
        Assert.Equal(scale, content.Transform.LocalScale);

        // Ctrl+drag moves the cloth and leaves the content's turn alone.
        var rotation = content.Transform.LocalRotation;
        double offsetX = sim.Pose.OffsetX;
        host.Input.HoldKey(Key.LeftControl);
        // Brought back to the centre with the button up, so that only the 30 pixels after the
        // press count as the drag.
        host.Input.MoveMouse(touchAt.X, touchAt.Y); host.Step();
        host.Input.Press(); host.Step();
        host.Input.MoveMouse(touchAt.X + 30, touchAt.Y); host.Step();
        host.Input.Release(); host.Input.ReleaseKey(Key.LeftControl); host.Step();
        Assert.True(sim.Pose.OffsetX > offsetX, "Ctrl+drag should move the cloth right");
        Assert.Equal(rotation, content.Transform.LocalRotation);

        // By now the content is turned by -5 degrees and scaled to about 0.06, so the checks on
        // turn and scale would fail if the click did nothing.
        host.ClickObject("Reset_Button");
        Assert.Equal(Quaternion.Identity, content.Transform.LocalRotation);
        Assert.Equal(new Vector3(0.05f), content.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, content.Transform.LocalPosition);
        Assert.True(host.LogContains("[ARDynamicSpawnManager] Konten AR di-reset ke posisi/zoom/rotasi awal"));

        // Back: the lobby opens with the AR motif list asked for.
        host.ClickObject("Back_Button");
        Assert.True(rig.RunPaced(() => SceneManager.ActiveSceneName == SceneNames.Lobby, 5));
        // The lobby consumes the flag as it starts (here the first lobby of the run, so the sign-in screen
        // clears it; a signed-in player gets the AR motif list reopened, as the lobby tests show).
        rig.RunPaced(() => false, 0.5);
        // The wait before this can never succeed: its condition is always false, so it just runs
        // the lobby for half a second and its result is ignored.
        Assert.False(ARSceneController.SceneNavigationState.OpenARBatikListOnLobby);
    }

    [Fact]
    public async Task ClothOfAnotherMotifIsNeverAccepted()
    {
        await using var rig = ARScanTestRig.Start();
        var catalogue = rig.Catalogue();
        ARScanTestRig.Choose(catalogue.First(m => m.nama == "Kawung"));
        // Set after Start, which resets the options, and before LoadScan, so that the scene opens
        // with this cloth.
        ARScanSceneOptions.Cloth = SimulatedCloth.OtherMotif;
        rig.LoadScan();
        Assert.True(rig.RunPaced(() => rig.Host.LogContains("[ARDynamicImageLoader] referenceLibrary final count: 1")));
        var presenter = ARScanTestRig.Find<SimulatedClothPresenter>();
        Assert.NotEqual("Kawung", presenter.ShownMotif?.nama);
        // A missing motif would also pass the check before this one, so this shows that another
        // cloth is really in view.
        Assert.NotNull(presenter.ShownMotif);

        // The recogniser over the rest of the catalogue names the cloth; the marker library never takes it.
        string named = string.Format(System.Globalization.CultureInfo.InvariantCulture, CatalogueRecogniser.WrongClothFormat, presenter.ShownMotif!.nama, "Kawung");
        Assert.True(rig.RunPaced(() => rig.StatusText == named), "the cloth was not named: " + rig.StatusText);
        Assert.Equal(ARScanStatusUI.WarningColour, rig.StatusColour);
        Assert.Equal(presenter.ShownMotif.batikId, ARScanTestRig.Find<CatalogueRecogniser>().RecognisedBatikId);
        // Writes a picture only when the variable names a folder; no check depends on it.
        if (Environment.GetEnvironmentVariable("BATIK_SCREENSHOTS") is { Length: > 0 } folder) rig.SaveScreen(Path.Combine(folder, "scan-other-motif-named.png"));

        // Gives a false match at least 1.8 s to appear, without which the empty collections below
        // would prove little.
        rig.StepPaced(120);
        Assert.Empty(ARScanTestRig.Find<ARDynamicSpawnManager>().spawnedObjects);
        Assert.Empty(ARScanTestRig.Find<ARTrackedImageManager>().Trackables);
        Assert.False(rig.Host.LogContains("[AR SCAN VALID]"));
        // The pattern is false both for a missing button and for an inactive one, so either
        // passes.
        Assert.False(GameObject.Find("LetsDraw_Button") is { ActiveInHierarchy: true });
        Assert.Equal(named, rig.StatusText);

        // Taken away, the cloth's name goes and the scan hint comes back.
        presenter.Show(SimulatedCloth.PlainCloth);
        Assert.True(rig.RunPaced(() => rig.StatusText == ARDynamicImageLoader.ScanHintMessage), "still named: " + rig.StatusText);
        Assert.Null(ARScanTestRig.Find<CatalogueRecogniser>().RecognisedBatikId);
    }

    [Fact]
    public async Task NoClothWithinTheTimeoutShowsTheHintOnceAndTheDrawButtonLoadsTracing()
    {
        await using var rig = ARScanTestRig.Start();
        var kawung = rig.Catalogue().First(m => m.nama == "Kawung");
        ARScanTestRig.Choose(kawung);
        ARScanSceneOptions.Cloth = SimulatedCloth.PlainCloth;
        // Well below the 15 s allowed for the hint further down, so a slow start does not fail the
        // test.
        ARScanSceneOptions.ScanTimeoutSeconds = 2;
        rig.LoadScan();
        Assert.True(rig.RunPaced(() => rig.StatusText == ARDynamicSpawnManager.TimeoutMessage, 15), "no time-out hint: " + rig.StatusText);
        Assert.Equal(ARScanStatusUI.WarningColour, rig.StatusColour);
        Assert.Equal(1, rig.Host.LogCount("[AR SCAN INVALID] No matching marker detected within timeout."));
        Assert.True(rig.Host.LogContains("[PROCESS TIME] AR Scan Marker Invalid - No Matching Marker Detected: "));

        // A cloth shown later still gets its content.
        ARScanTestRig.Find<SimulatedClothPresenter>().Show(SimulatedCloth.ChosenMotif);
        Assert.True(rig.RunPaced(() => Content(kawung.batikId) != null), "late cloth not placed");
        // Counted again because placing the late cloth must not set off the time-out a second
        // time.
        Assert.Equal(1, rig.Host.LogCount("[AR SCAN INVALID] No matching marker detected within timeout."));
        rig.Host.ClickObject("LetsDraw_Button");
        Assert.True(rig.RunPaced(() => SceneManager.ActiveSceneName == SceneNames.ArDraw, 5));
    }

    /// <summary>
    /// Converts a camera frame pixel to a screen position. The larger of the two ratios is used, so
    /// the frame covers the screen and its overhang is cut evenly on both sides. A 640 x 480 frame
    /// on a 1280 x 720 screen has ratios 2 and 1.5 and is scaled by 2: its centre lands on (640,
    /// 360) and its corner (0, 0) on (0, -120), outside the screen.
    /// </summary>
    private static Vector2 ToScreen(Vector2 framePixel, int frameWidth, int frameHeight)
    {
        // Aspect fill of the frame over the screen.
        float sw = Batik.Engine.Platform.Screen.Width, sh = Batik.Engine.Platform.Screen.Height;
        float scale = MathF.Max(sw / frameWidth, sh / frameHeight);
        return new Vector2(sw / 2 + (framePixel.X - frameWidth / 2f) * scale, sh / 2 + (framePixel.Y - frameHeight / 2f) * scale);
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, so
    /// 0.9999 allows about 1.6 degrees. The absolute value is needed because q and -q are the same
    /// turn.
    /// </summary>
    private static void AssertTurnAboutY(Quaternion q, float degrees)
    {
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180);
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f, $"expected a turn of {degrees} degrees about y, got {q}");
    }
}

/// <summary>
/// Covers what decides a match: the marker's name against the motif database, the found id against
/// the chosen or stored one, and the fixed handler's own list of names. The scene is loaded first
/// and its data or components are changed while it runs.
/// </summary>
public class ARScanMatchingTests
{
    [Fact]
    public async Task MarkerOfAnotherMotifFoundThroughTheUnderscoreFallbackIsRefused()
    {
        await using var rig = ARScanTestRig.Start();
        var catalogue = rig.Catalogue();
        var kawung = catalogue.First(m => m.nama == "Kawung");
        ARScanTestRig.Choose(kawung);
        ARScanSceneOptions.Cloth = SimulatedCloth.OtherMotif;
        rig.LoadScan();
        var loader = ARScanTestRig.Find<ARDynamicImageLoader>();
        // The test adds a marker of its own to the loader's library, so the loader has to be done
        // with it first.
        Assert.True(rig.RunPaced(() => loader.IsFinished));
        var other = ARScanTestRig.Find<SimulatedClothPresenter>().ShownMotif!;

        // The other motif has no marker name of its own, and its name has spaces where the marker has underscores.
        var db = MotifDatabase.Instance!;
        // Only the entry of the cloth in view is replaced, and it keeps its batikId, so the
        // refusal can still be traced to that id. ToList finishes reading the database before
        // SetMotifData replaces its contents.
        var items = db.GetAllMotifs().Select(m => m.batikId == other.batikId
            ? new MotifItem { batikId = m.batikId, nama = "Kain Uji Lain", deskripsi = m.deskripsi, imageUrl = m.imageUrl, arImageName = "" } : m).ToList();
        db.SetMotifData(items);
        // The picture is the one on the cloth in view, so the tracker will find this marker. Its
        // name matches no motif until the underscores become spaces; that gives the other motif's
        // id, which differs from the chosen one.
        var job = loader.runtimeLibrary!.ScheduleAddImageJob(ShippedCatalogue.PictureOf(other)!, "Kain_Uji_Lain", 0.1);
        Assert.True(rig.RunPaced(() => rig.StatusText == ARDynamicSpawnManager.WrongMotifMessage), "no refusal: " + rig.StatusText + " job " + job.State);
        Assert.True(rig.Host.LogContains("[ARDynamicSpawnManager] Coba fallback: Kain Uji Lain"));
        Assert.True(rig.Host.LogContains("[ARDynamicSpawnManager] Data ditemukan untuk marker: Kain Uji Lain"));
        Assert.True(rig.Host.LogContains($"[AR SCAN INVALID] Motif tidak sesuai. Selected batikId: {kawung.batikId} | Scanned batikId: {other.batikId} | Scanned marker: Kain_Uji_Lain"));
        Assert.True(rig.Host.LogContains("[PROCESS TIME] AR Scan Marker Invalid - Wrong Motif: "));
        Assert.Equal(ARScanStatusUI.WarningColour, rig.StatusColour);
        // Thirty more frames, so that content placed late after the refusal would still be caught.
        rig.StepPaced(30);
        Assert.Empty(ARScanTestRig.Find<ARDynamicSpawnManager>().spawnedObjects);
    }

    [Fact]
    public async Task StoredIdStandsInForAClearedChoiceAndContentHiddenWhileLostKeepsItsPose()
    {
        await using var rig = ARScanTestRig.Start();
        var kawung = rig.Catalogue().First(m => m.nama == "Kawung");
        ARScanTestRig.Choose(kawung);
        ARScanSceneOptions.Cloth = SimulatedCloth.PlainCloth;
        rig.LoadScan();
        var loader = ARScanTestRig.Find<ARDynamicImageLoader>();
        Assert.True(rig.RunPaced(() => loader.IsFinished));

        // A new scan with the choice cleared compares against the stored id.
        SelectedBatikSession.CurrentMotif = null;
        var spawn = ARScanTestRig.Find<ARDynamicSpawnManager>();
        // Switching the manager off and on makes it read the choice again at once, with no step
        // before the check. Choose also stored the motif in SelectedBatikData, which is not
        // cleared here, so the id can only come from there.
        spawn.Enabled = false;
        spawn.Enabled = true;
        Assert.Equal(kawung.batikId, spawn.selectedBatikId);
        ARScanTestRig.Find<SimulatedClothPresenter>().Show(SimulatedCloth.ChosenMotif);
        Assert.True(rig.RunPaced(() => spawn.spawnedObjects.ContainsKey(kawung.batikId)), "no content");
        var content = spawn.spawnedObjects[kawung.batikId];
        content.Transform.Rotate(Vector3.UnitY, 30);
        // Differs from the starting scale of 0.05, as the turn differs from none, so content that
        // was rebuilt or reset on its return would be noticed.
        content.Transform.LocalScale = new Vector3(0.03f);

        // Out of view: the picture turns limited and its content hides; back in view it shows as the player left it.
        var sim = ARSession.Instance!.SimulatedCamera!;
        var pose = sim.Pose;
        // The copy changes only the sideways offset, so setting the saved pose later brings the
        // cloth back to exactly the same place.
        sim.SetPose(pose with { OffsetX = 1.5 });
        Assert.True(rig.RunPaced(() => !content.ActiveSelf, 10), "content not hidden while the cloth is away");
        sim.SetPose(pose);
        // Checks the object held since before the loss: a new one put in its place would not
        // satisfy this.
        Assert.True(rig.RunPaced(() => content.IsAlive && content.ActiveSelf, 10), "content not shown again");
        Assert.Equal(new Vector3(0.03f), content.Transform.LocalScale);
        Assert.True(MathF.Abs(Quaternion.Dot(content.Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6))) > 0.9999f);
        Assert.True(rig.Host.LogContains("[PROCESS TIME] AR Scan Marker Valid"));
    }

    [Fact]
    public async Task FixedMarkerHandlerPlacesItsMappedTemplateByName()
    {
        await using var rig = ARScanTestRig.Start();
        var kawung = rig.Catalogue().First(m => m.nama == "Kawung");
        ARScanTestRig.Choose(kawung);
        rig.LoadScan();
        var manager = ARScanTestRig.Find<ARTrackedImageManager>();
        var template = new GameObject("Fixed_Template");
        // The template is inactive, yet what gets placed has to be active, as checked at the end.
        template.SetActive(false);
        var handler = new GameObject("Handler").AddComponent<ARTrackedImageHandler>();
        handler.trackedImageManager = manager;
        // Both entries share a template, but this name belongs to no marker, so the handler has to
        // look past it to the second.
        handler.mappings.Add(new MotifTemplateMapping { name = "lain", template = template });
        handler.mappings.Add(new MotifTemplateMapping { name = kawung.batikId, template = template });
        // The component was added before its manager and mappings were set; switching it off and
        // on lets it start again with both in place.
        handler.Enabled = false;
        handler.Enabled = true;
        Assert.True(rig.RunPaced(() => handler.spawnedObjects.ContainsKey(kawung.batikId)), "nothing placed");
        Assert.True(rig.Host.LogContains("DETECTED: " + kawung.batikId));
        var placed = handler.spawnedObjects[kawung.batikId];
        Assert.True(placed.ActiveSelf);
        Assert.Equal(kawung.batikId, placed.Transform.Parent!.GetComponent<ARTrackedImage>()!.ReferenceImageName);
    }
}
