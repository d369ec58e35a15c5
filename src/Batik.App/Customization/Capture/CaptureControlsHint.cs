using Batik.Engine.Core;
using Batik.Engine.UI;
using Batik.Vision.Camera;

namespace Batik.App.Customization.Capture;

/// <summary>
/// The top bar's hint follows the camera: the simulated cloth's keys while it is the camera (they do nothing to a
/// webcam or a file), otherwise only what works with every camera, a picture file dropped on the window.
/// </summary>
public sealed class CaptureControlsHint : Component
{
    public const string DropHint = "Tarik berkas gambar ke jendela untuk memakainya";

    public Text? label;
    public Func<ICameraSource?>? camera;

    protected override void LateUpdate()
    {
        // While the camera restarts there is none: the hint stays as it was.
        if (label == null || camera?.Invoke() is not { } source) return;
        string text = source is SimulatedCameraSource ? UploadAndScanScene.ControlsHint : DropHint;
        if (label.Value != text) label.Value = text;
    }
}
