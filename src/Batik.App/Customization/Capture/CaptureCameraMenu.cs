using System.Numerics;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine.UI;
using Batik.Vision.Camera;

namespace Batik.App.Customization.Capture;

/// <summary>
/// The capture scene's camera list: automatic, each webcam found, the simulated cloth, and a video or a photo
/// file picked from the gallery. A choice is kept for the next time and reopens the camera at once.
/// </summary>
public static class CaptureCameraMenu
{
    private const string VideoItem = "Video…", PictureItem = "Foto…";

    public static Dropdown Build(RectTransform bar, UiTheme theme, UploadAndScanController controller)
    {
        var choices = new List<CaptureCameraChoice> { CaptureCameraChoice.Auto };
        choices.AddRange(CameraDevices.List().Select(d => new CaptureCameraChoice(CameraSourceKind.Webcam, d.Path)));
        choices.Add(CaptureCameraChoice.Simulated);
        var current = CaptureCameraChoice.Load();
        if (current.Kind is CameraSourceKind.VideoFile or CameraSourceKind.StillPicture || !choices.Contains(current)) choices.Add(current);
        var labels = choices.Select(c => c.Label).Distinct().ToList();
        labels.AddRange(new[] { VideoItem, PictureItem });
        var dropdown = UiFactory.Dropdown(bar, "Camera_Dropdown", labels, theme, Math.Max(0, labels.IndexOf(current.Label)));
        ((RectTransform)dropdown.Transform).Place(new Vector2(0, 0.5f), new Vector2(300, 50), new Vector2(470, 0), new Vector2(0, 0.5f));
        int shown = dropdown.Value;
        dropdown.OnValueChanged.AddListener(i =>
        {
            string label = labels[i];
            if (label == VideoItem) PickFile(controller, dropdown, shown, "Pilih video kain", FileTypeFilter.Videos, CameraSourceKind.VideoFile);
            else if (label == PictureItem) PickFile(controller, dropdown, shown, "Pilih foto kain", FileTypeFilter.Images, CameraSourceKind.StillPicture);
            else { shown = i; Choose(controller, choices.First(c => c.Label == label)); }
        });
        return dropdown;
    }

    private static void PickFile(UploadAndScanController controller, Dropdown dropdown, int shown, string title, FileTypeFilter filter, CameraSourceKind kind)
    {
        controller.StopCamera(destroyTexture: true);
        controller.Gallery.PickFile(title, filter, path =>
        {
            if (!controller.IsAlive) return;
            if (path == null) { dropdown.SetValueWithoutNotify(shown); dropdown.RefreshShownValue(); controller.StartCamera(); return; }
            var choice = new CaptureCameraChoice(kind, path);
            dropdown.Options.Insert(dropdown.Options.Count - 2, new DropdownOption(choice.Label));
            dropdown.SetValueWithoutNotify(dropdown.Options.Count - 3);
            dropdown.RefreshShownValue();
            Choose(controller, choice);
        });
    }

    private static void Choose(UploadAndScanController controller, CaptureCameraChoice choice)
    {
        choice.Save();
        controller.ClearSelectedTexture();
        controller.StartCamera();
    }
}
