/*
 * Checks the small feedback widgets one at a time: toasts, popups, hover effects, spinners, the
 * colour picker switch and the finger marker. Each test builds a scene in the AppTestHost
 * callback, steps it so the components can start, then acts and reads the active flags. Timed
 * behaviour is pinned by moving the host's clock to just before and just after a limit, so
 * changing a widget's duration can break these numbers. The toasts are also reached through static
 * instances, which is why the tests dispose their host.
 */
using System.Numerics;
using Batik.App.Customization.Export;
using Batik.App.Customization.Extraction;
using Batik.App.Feedback;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Tests.Feedback;

public class FeedbackWidgetTests
{
    /// <summary>A scene holding only the feedback layer, as the lobby builds it.</summary>
    private static (AppTestHost Host, FeedbackWidgets.Parts Parts) Start()
    {
        // Filled by the scene callback while the host is being set up, so it may be read only
        // after the host exists.
        FeedbackWidgets.Parts? parts = null;
        var host = new AppTestHost(_ => parts = FeedbackWidgets.Build(LobbyUi.RootCanvas("Feedback_Canvas", 20).RectTransform));
        host.Host.Step();
        return (host, parts!);
    }

    [Fact]
    public void ANewToastReplacesTheCurrentOneAndGetsAFullDuration()
    {
        var (host, p) = Start();
        using var _ = host;
        var t = p.Toast;
        Assert.False(t.successSavePopup!.ActiveSelf);

        t.ShowSuccessSave();
        Assert.True(t.successSavePopup.ActiveSelf);
        host.Host.AdvanceTime(1);
        t.ShowFailedSave();
        Assert.False(t.successSavePopup.ActiveSelf);
        Assert.True(t.failedSavePopup!.ActiveSelf);
        // The shown toast must be the last child of its parent, behind no sibling in the order.
        Assert.Equal(t.failedSavePopup.Transform.Parent!.ChildCount - 1, t.failedSavePopup.Transform.GetSiblingIndex());

        // A missing toast changes nothing: the failure toast keeps its own timer.
        t.Show(null);
        // The failure toast is now 1.5 s old and the success toast's timer would be at 2.5 s. A
        // leftover first timer would already have hidden the toast; at 2.1 s its own timer has, so
        // a toast lasts between 1.5 and 2.1 s.
        host.Host.AdvanceTime(1.5);
        Assert.True(t.failedSavePopup.ActiveSelf);
        host.Host.AdvanceTime(0.6);
        Assert.False(t.failedSavePopup.ActiveSelf);
        Assert.False(t.successSavePopup.ActiveSelf);
    }

    [Fact]
    public void TheTwinToastsKeepSeparateInstancesThatDieWithTheirScene()
    {
        var (host, p) = Start();
        using var _ = host;
        Assert.Same(p.Toast, PopupToast.Instance);
        Assert.Same(p.Toast2, PopupToast2.Instance);
        // Showing through one twin must leave the same-named popup of the other hidden, as they
        // share no state.
        p.Toast2.ShowSuccessDelete();
        Assert.True(p.Toast2.successDeletePopup2!.ActiveSelf);
        Assert.False(p.Toast.successDeletePopup!.ActiveSelf);

        SceneRegistry.Register("Empty_Scene", _ => { });
        // The static instances must not outlive the scene, or later callers would reach destroyed
        // toasts.
        host.Host.LoadScene("Empty_Scene");
        Assert.Null(PopupToast.Instance);
        Assert.Null(PopupToast2.Instance);
        Assert.Null(PopupToast.Find());
    }

    /// <summary>A panel built after the scene brings its own toasts; saving while that panel is hidden still shows one.</summary>
    [Fact]
    public void ASaveTellsItsResultOnAToastThePlayerCanSee()
    {
        var (host, p) = Start();
        using var _ = host;
        var panel = UiFactory.Rect(p.Toast.Transform.Parent!, "Hidden_Panel");
        var panelToast = SaveToasts.Build(panel);
        panel.GameObject.SetActive(false);
        host.Host.Step();
        // The toast built last takes over Instance even though its panel is hidden, so ShowResult
        // cannot simply use Instance.
        Assert.Same(panelToast, PopupToast.Instance);

        AlbumSaving.ShowResult(true);
        // ActiveInHierarchy matters here: a popup under a hidden panel can have ActiveSelf true
        // and still not be seen.
        Assert.True(p.Toast.successSavePopup!.ActiveInHierarchy);

        // Once the panel is shown its own toast answers.
        panel.GameObject.SetActive(true);
        AlbumSaving.ShowResult(false);
        Assert.True(panelToast.failedSavePopup!.ActiveInHierarchy);
    }

    [Fact]
    public void EachNewPopupCancelsThePreviousTimer()
    {
        var (host, p) = Start();
        using var _ = host;
        var c = p.Popups;
        c.ShowLoading();
        Assert.True(c.loadingPanel!.ActiveSelf);
        c.ShowSuccess();
        Assert.False(c.loadingPanel.ActiveSelf);
        Assert.True(c.successPopup!.ActiveSelf);
        host.Host.AdvanceTime(1);
        // The second popup gets its full three seconds.
        c.ShowSuccess();
        // The first popup's timer would now stand at 3.05 s, the second's at 2.05 s. The popup is
        // still up, so the first timer was cancelled; one second later the second reaches 3.05 s
        // and closes it.
        host.Host.AdvanceTime(2.05);
        Assert.True(c.successPopup.ActiveSelf);
        host.Host.AdvanceTime(1);
        Assert.False(c.successPopup.ActiveSelf);

        c.ShowSuccess();
        // An error shown during a success replaces it at once, and an empty message is displayed
        // as empty text.
        c.ShowError("");
        Assert.True(c.errorPopup!.ActiveSelf);
        Assert.False(c.successPopup.ActiveSelf);
        Assert.Equal("", c.errorText!.Value);
        host.Host.AdvanceTime(2);
        c.ShowError("Server tidak menjawab");
        Assert.Equal("Server tidak menjawab", c.errorText.Value);
        // Four seconds after the first error but two after the second, the popup is still up, so
        // an error stays for more than two seconds from its latest message.
        host.Host.AdvanceTime(2);
        Assert.True(c.errorPopup.ActiveSelf);
        c.ShowSuccess();
        Assert.False(c.errorPopup.ActiveSelf);
        // The success popup closes on its own three seconds, whatever error timer was pending
        // before it.
        host.Host.AdvanceTime(3.05);
        Assert.False(c.successPopup.ActiveSelf);
    }

    [Fact]
    public void NoLoadingPanelFlashesAtStart()
    {
        // Builds the host directly because Start() already steps a frame, and frame 0 has to be
        // checked before any step.
        FeedbackWidgets.Parts? parts = null;
        using var host = new AppTestHost(_ => parts = FeedbackWidgets.Build(LobbyUi.RootCanvas("Feedback_Canvas", 20).RectTransform));
        for (int frame = 0; frame < 3; frame++)
        {
            Assert.False(parts!.Popups2.loadingPanel!.ActiveSelf, $"frame {frame}");
            Assert.False(parts.Popups.loadingPanel!.ActiveSelf, $"frame {frame}");
            host.Host.Step();
        }

        // A controller added without any wiring has no loading panel; ShowLoading must log that
        // and not throw.
        var bare = parts.Popups.GameObject.AddComponent<PopupController>();
        bare.ShowLoading();
        Assert.True(host.Host.LogContains("[PopupController] ShowLoading: loadingPanel is not assigned"));
    }

    [Fact]
    public void HoverWidgetsFollowThePointer()
    {
        HoverShow? show = null; HoverFade? fade = null; HoverToggleTarget? toggle = null;
        GameObject showTarget = null!, toggleTarget = null!;
        using var host = new AppTestHost(_ =>
        {
            // The spots are 100 wide and centred at -150, 0 and 150, so they cover -200 to -100,
            // -50 to 50 and 100 to 200. The gaps of 50 keep the pointer on one spot at a time.
            var canvas = LobbyUi.RootCanvas("Hover_Canvas", 0).RectTransform;
            Image Spot(string name, float x)
            {
                var img = UiFactory.Panel(canvas, name, LobbyUi.Theme);
                img.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(x, 0), new Vector2(0.5f, 0.5f));
                return img;
            }
            showTarget = UiFactory.Rect(canvas, "Show_Target").GameObject;
            toggleTarget = UiFactory.Rect(canvas, "Toggle_Target").GameObject;
            show = Spot("Hover_Show", -150).GameObject.AddComponent<HoverShow>();
            show.target = showTarget;
            fade = Spot("Hover_Fade", 0).GameObject.AddComponent<HoverFade>();
            fade.idleAlpha = 0.25f;
            toggle = Spot("Hover_Toggle", 150).GameObject.AddComponent<HoverToggleTarget>();
            toggle.target = toggleTarget;
        });
        var h = host.Host;
        h.Step();
        // Both targets were created active, so the widgets themselves hide them on starting.
        Assert.False(showTarget.ActiveSelf);
        Assert.False(toggleTarget.ActiveSelf);
        Assert.Equal(0.25f, fade!.canvasGroup!.Alpha);

        // Two frames follow each move so that the enter or exit has taken effect before the next
        // check.
        void Hover(string name) { var c = h.ScreenCenterOf(name); h.Input.MoveMouse(c.X, c.Y); h.Step(2); }
        void Away() { h.Input.MoveMouse(2, 2); h.Step(2); }

        Hover("Hover_Fade");
        Assert.Equal(1f, fade.canvasGroup.Alpha);
        // Moving straight from one spot to the next must end the first hover as well as begin the
        // second.
        Hover("Hover_Toggle");
        Assert.Equal(0.25f, fade.canvasGroup.Alpha);
        Assert.True(toggleTarget.ActiveSelf);
        Away();
        Assert.False(toggleTarget.ActiveSelf);

        Hover("Hover_Show");
        Assert.True(showTarget.ActiveSelf);
        Away();
        // HoverShow hides late: 0.5 s after the pointer leaves, the target is still there. Coming
        // back cancels that pending hide, which would otherwise fire during the next 1.2 s. After
        // the final exit 1.1 s is enough, so the delay lies between 0.5 and 1.1 s.
        h.AdvanceTime(0.5);
        Assert.True(showTarget.ActiveSelf);
        Hover("Hover_Show");
        h.AdvanceTime(1.2);
        Assert.True(showTarget.ActiveSelf);
        Away();
        h.AdvanceTime(1.1);
        Assert.False(showTarget.ActiveSelf);
    }

    [Fact]
    public void SpinnersTurnClockwiseAndTheColourPickerToggles()
    {
        LoadingSpinner1? spinner = null; LoadingSpinner2? spinner2 = null; OpenClose? picker = null;
        using var host = new AppTestHost(_ =>
        {
            var canvas = LobbyUi.RootCanvas("Widgets_Canvas", 0).RectTransform;
            spinner = UiFactory.Rect(canvas, "Spinner").GameObject.AddComponent<LoadingSpinner1>();
            spinner2 = UiFactory.Rect(canvas, "Spinner2").GameObject.AddComponent<LoadingSpinner2>();
            spinner2.rotationSpeed2 = 90;
            picker = UiFactory.Rect(canvas, "Picker_Switch").GameObject.AddComponent<OpenClose>();
            picker.colorPicker = UiFactory.Rect(canvas, "Color_Picker").GameObject;
            picker.colorPicker.SetActive(false);
        });
        host.Host.Step();
        float z0 = Angle(spinner!), w0 = Angle(spinner2!);
        // Spinner2 turns 90 degrees a second and must reach -45, so these 30 frames are half a
        // second; -100 for the other spinner then means 200 degrees a second. Negative Z is
        // clockwise.
        host.Host.Step(30);
        Assert.Equal(-100f, Normalise(Angle(spinner!) - z0), 1);
        Assert.Equal(-45f, Normalise(Angle(spinner2!) - w0), 1);

        var panel = picker!.colorPicker!;
        picker.ShowOrHide();
        Assert.True(panel.ActiveSelf);
        picker.ShowOrHide();
        Assert.False(panel.ActiveSelf);
        picker.ShowOrHide();
        // Hide must clear isOpen along with the panel. If the flag stayed set, the next ShowOrHide
        // would close an already closed panel instead of opening it.
        picker.Hide();
        Assert.False(panel.ActiveSelf || picker.isOpen);
        picker.ShowOrHide();
        Assert.True(panel.ActiveSelf);

        static float Angle(Component c) => c.Transform.LocalEulerAngles.Z;
        // Maps a difference of angles into -180 to 180, so a wrap past zero does no harm: 260
        // gives 800 % 360 = 80, then -100. Adding 540 first keeps the remainder positive for
        // differences above -540.
        static float Normalise(float d) => ((d + 540) % 360) - 180;
    }

    [Fact]
    public void TheFingerMarkerSitsInFrontOfTheArCameraUnderTheTouch()
    {
        Follow? marker = null; Camera? camera = null;
        using var host = new AppTestHost(_ =>
        {
            var cam = GameObject.Create(Follow.CameraObjectName);
            // The camera stands away from the origin, so a depth measured from the world origin
            // instead of the camera would fail.
            cam.Transform.Position = new Vector3(0, 0, 2);
            camera = cam.AddComponent<Camera>();
            marker = GameObject.Create("Finger_Marker").AddComponent<Follow>();
        });
        var h = host.Host;
        h.Step();
        // The test never assigns arCamera; the marker has to find it by CameraObjectName.
        Assert.Same(camera, marker!.arCamera);
        var before = marker.Transform.Position;
        h.Step(2);
        // Without a touch the marker must stay where it is.
        Assert.Equal(before, marker.Transform.Position);

        h.Input.Touch(0, 300, 200, TouchPhase.Began);
        h.Step();
        var expected = camera!.ScreenToWorldPoint(new Vector3(300, 200, Follow.Depth));
        Assert.True(Vector3.Distance(expected, marker.Transform.Position) < 1e-4f);
        // The touch may be off the view axis, where the straight distance exceeds Depth. The dot
        // product with Forward measures only the part along the axis, which must equal Depth.
        Assert.Equal(Follow.Depth, Vector3.Dot(marker.Transform.Position - camera.Transform.Position, camera.Transform.Forward), 3);
    }
}
