using System.Numerics;
using Batik.App.CameraSetup;
using Batik.App.Kernel;
using Batik.Engine.UI;
using Batik.Vision.Camera;

namespace Batik.App.Customization.Capture;

/// <summary>
/// The capture scene's place in the app's camera list: the camera is given up while a file is picked, and a
/// choice (here or in another camera scene) reopens it at once without leaving the scene.
/// </summary>
public static class CaptureCameraMenu
{
    public static Dropdown Build(RectTransform bar, UiTheme theme, UploadAndScanController controller)
    {
        var menu = CameraMenu.Build(bar, theme, controller.context, withNotice: false);
        var dropdown = menu.dropdown!;
        ((RectTransform)dropdown.Transform).Place(new Vector2(0, 0.5f), new Vector2(300, 50), new Vector2(470, 0), new Vector2(0, 0.5f));
        menu.picking = () => controller.StopCamera(destroyTexture: true);
        menu.pickCancelled = controller.StartCamera;
        var webcams = CameraSetting.Webcams();
        menu.Fill(webcams, Shown(CameraSetting.Wanted(), webcams), null);
        menu.chosen = choice =>
        {
            var now = CameraSetting.Webcams();
            menu.Fill(now, Shown(choice, now), null);
            Reopen(controller);
        };
        return dropdown;
    }

    /// <summary>
    /// What the list names for a choice: "the first webcam" is the first one listed, else the simulated cloth. Unlike
    /// the scan, a kept webcam or file that does not open is not swapped for the cloth: the shutter says the camera
    /// failed and offers to try again.
    /// </summary>
    public static CameraChoice Shown(CameraChoice wanted, IReadOnlyList<CameraDeviceInfo> webcams)
    {
        if (wanted != CameraChoice.FirstWebcam) return wanted;
        return webcams.Count > 0 ? CameraChoice.Webcam(CameraDevices.IndexOf(webcams[0].Path)) : CameraChoice.Simulated;
    }

    private static void Reopen(UploadAndScanController controller)
    {
        controller.ClearSelectedTexture();
        controller.StartCamera();
    }
}
