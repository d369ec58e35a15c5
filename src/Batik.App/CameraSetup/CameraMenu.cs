using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI;
using Batik.Vision.Camera;

namespace Batik.App.CameraSetup;

/// <summary>
/// The camera drop-down of every camera scene: each webcam, "Video…" and "Foto…" (a file from the player's Videos
/// or Pictures folder, through the file picker), and "Simulasi". A choice is kept in <see cref="CameraSetting"/>
/// for all camera scenes; the scene says how it opens the new camera. The drop-down shows the source in use.
/// </summary>
public sealed class CameraMenu : ContextComponent
{
    public const string VideoEntry = "Video…";
    public const string PictureEntry = "Foto…";

    private sealed record Entry(string Label, CameraChoice? Direct, FileTypeFilter? Pick)
    {
        /// <summary>Where a file's name starts in the label ("Foto: " before it), or -1 for other entries.</summary>
        public int FileNameStart
        {
            get
            {
                int colon = Pick == null ? -1 : Label.IndexOf(": ", StringComparison.Ordinal);
                return colon < 0 ? -1 : colon + 2;
            }
        }
    }

    public Dropdown? dropdown;
    public Text? notice;

    /// <summary>Opens the kept choice (the scan loads again on it, the capture restarts its camera).</summary>
    public Action<CameraChoice>? chosen;

    /// <summary>Called as the file picker opens, and when it closes without a file.</summary>
    public Action? picking, pickCancelled;

    private readonly List<Entry> _entries = new();
    private int _shown;

    /// <summary>The source in use, as the drop-down shows it.</summary>
    public CameraChoice Current { get; private set; } = CameraChoice.Simulated;

    /// <summary>The drop-down with its menu; the scene places it (and the notice line, when it has one) and sets <see cref="chosen"/>.</summary>
    public static CameraMenu Build(RectTransform parent, UiTheme theme, BatikContext? context, bool withNotice)
    {
        var dropdown = UiFactory.Dropdown(parent, "Camera_Dropdown", new[] { CameraChoice.Simulated.Label }, theme);
        var menu = dropdown.GameObject.AddComponent<CameraMenu>();
        menu.context = context;
        menu.dropdown = dropdown;
        if (withNotice) menu.notice = UiFactory.Label(parent, "Camera_Notice", "", theme, TextStyle.Caption, theme.OnDark, TextAnchor.MiddleRight);
        dropdown.OnValueChanged.AddListener(menu.OnChosen);
        return menu;
    }

    public void Fill(IReadOnlyList<CameraDeviceInfo> webcams, CameraChoice used, string? problem)
    {
        Current = used;
        _entries.Clear();
        foreach (var device in webcams)
            _entries.Add(new Entry(CameraChoice.Webcam(CameraDevices.IndexOf(device.Path)).Label, CameraChoice.Webcam(CameraDevices.IndexOf(device.Path)), null));
        // A webcam kept but no longer plugged in stays named, so the player sees what the scene tried to open.
        if (used.Kind == CameraSourceKind.Webcam && _entries.All(e => e.Label != used.Label)) _entries.Add(new Entry(used.Label, used, null));
        _entries.Add(new Entry(used.Kind == CameraSourceKind.VideoFile ? used.Label : VideoEntry, null, FileTypeFilter.Videos));
        _entries.Add(new Entry(used.Kind == CameraSourceKind.StillPicture ? used.Label : PictureEntry, null, FileTypeFilter.Images));
        _entries.Add(new Entry(CameraChoice.Simulated.Label, CameraChoice.Simulated, null));
        _shown = Math.Max(0, _entries.FindIndex(e => e.Label == used.Label));
        if (dropdown != null)
        {
            dropdown.ClearOptions();
            dropdown.AddOptions(_entries.Select(e => e.Label));
            dropdown.SetValueWithoutNotify(_shown);
        }
        if (notice != null)
        {
            notice.Value = problem ?? "";
            notice.GameObject.SetActive(problem != null);
        }
    }

    protected override void LateUpdate()
    {
        if (dropdown?.CaptionText is { } caption) FitFileName(caption, dropdown.Value);
        if (dropdown is { IsExpanded: true } && GameObject.Find("Dropdown Popup") is { } popup)
        {
            var rows = popup.GetComponentsInChildren<Text>().Where(t => t.GameObject.Name == "Item Label").ToList();
            for (int i = 0; i < rows.Count; i++) FitFileName(rows[i], i);
        }
    }

    /// <summary>
    /// A file's name is cut in the middle where the label is too narrow for it (the list keeps the whole name),
    /// so files of one series stay told apart. Other entries are left to the label.
    /// </summary>
    private void FitFileName(Text label, int index)
    {
        if (index < 0 || index >= _entries.Count || _entries[index].FileNameStart < 0) return;
        float width = label.RectTransform.Size.X;
        if (width <= 0) return;
        string fitted = MiddleEllipsis.Fit(_entries[index].Label, _entries[index].FileNameStart, width, t => FontLibrary.Measure(t, label.Bold, label.FontSize));
        if (label.Value != fitted) label.Value = fitted;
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
        picking?.Invoke();
        Context.Gallery.PickFile(video ? "Pilih video kain batik" : "Pilih foto kain batik", entry.Pick!, path =>
        {
            if (!IsAlive) return;
            if (path == null) pickCancelled?.Invoke();
            else Choose(video ? CameraChoice.Video(path) : CameraChoice.Picture(path));
        });
    }

    /// <summary>Keeps the choice for every camera scene and has this scene open it.</summary>
    public void Choose(CameraChoice choice)
    {
        Log.Info("[Camera] Kamera dipilih: " + choice);
        CameraSetting.Keep(choice);
        chosen?.Invoke(choice);
    }
}
