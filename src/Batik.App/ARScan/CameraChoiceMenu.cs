using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Settings;
using Batik.Engine.UI;
using Batik.Vision.Camera;

namespace Batik.App.ARScan;

/// <summary>
/// The scan scene's camera drop-down: each webcam, "Video…" and "Foto…" (a file from the player's Videos or
/// Pictures folder, through the file picker), and "Simulasi". A choice is kept in the stored settings and the
/// scene opens again on it; the drop-down always shows the source really in use.
/// </summary>
public sealed class CameraChoiceMenu : ContextComponent
{
    public const string VideoEntry = "Video…";
    public const string PictureEntry = "Foto…";

    private sealed record Entry(string Label, CameraChoice? Direct, FileTypeFilter? Pick);

    public Dropdown? dropdown;
    public Text? notice;
    public string sceneName = ARScanScene.Name;

    private readonly List<Entry> _entries = new();
    private int _shown;

    /// <summary>The source in use, as the drop-down shows it.</summary>
    public CameraChoice Current { get; private set; } = CameraChoice.Simulated;

    /// <summary>What the player asked for: this run's command line, else the stored choice, else the first webcam that opens.</summary>
    public static CameraChoice Wanted()
        => ARScanSceneOptions.Camera ?? CameraChoice.TryParse(StoredSettings.GetString(CameraChoice.SettingKey)) ?? CameraChoice.FirstWebcam;

    public void Fill(IReadOnlyList<CameraDeviceInfo> webcams, CameraChoice used, string? problem)
    {
        Current = used;
        _entries.Clear();
        foreach (var device in webcams)
            _entries.Add(new Entry(CameraChoice.Webcam(CameraDevices.IndexOf(device.Path)).Label, CameraChoice.Webcam(CameraDevices.IndexOf(device.Path)), null));
        _entries.Add(new Entry(used.Kind == CameraSourceKind.VideoFile ? used.Label : VideoEntry, null, FileTypeFilter.Videos));
        _entries.Add(new Entry(used.Kind == CameraSourceKind.StillPicture ? used.Label : PictureEntry, null, FileTypeFilter.Images));
        _entries.Add(new Entry(CameraChoice.Simulated.Label, CameraChoice.Simulated, null));
        _shown = Math.Max(0, _entries.FindIndex(e => e.Label == used.Label));
        if (dropdown == null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(_entries.Select(e => e.Label));
        dropdown.SetValueWithoutNotify(_shown);
        dropdown.OnValueChanged.AddListener(OnChosen);
        if (notice != null)
        {
            notice.Value = problem ?? "";
            notice.GameObject.SetActive(problem != null);
        }
    }

    private void OnChosen(int index)
    {
        if (index < 0 || index >= _entries.Count) return;
        var entry = _entries[index];
        if (entry.Direct != null)
        {
            Choose(entry.Direct);
            return;
        }
        // The list goes back to the source in use until a file is really picked.
        dropdown?.SetValueWithoutNotify(_shown);
        bool video = ReferenceEquals(entry.Pick, FileTypeFilter.Videos);
        Context.Gallery.PickFile(video ? "Pilih video kain batik" : "Pilih foto kain batik", entry.Pick!, path =>
        {
            if (path != null) Choose(video ? CameraChoice.Video(path) : CameraChoice.Picture(path));
        });
    }

    /// <summary>Keeps the choice and opens the scene again on it.</summary>
    public void Choose(CameraChoice choice)
    {
        Log.Info("[ARScan] Kamera dipilih: " + choice);
        StoredSettings.SetString(CameraChoice.SettingKey, choice.ToString());
        StoredSettings.SaveIfChanged();
        // A choice made here outranks the command line for the rest of the run.
        ARScanSceneOptions.Camera = null;
        SceneManager.LoadScene(sceneName);
    }
}
