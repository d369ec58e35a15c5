using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.Gallery;

/// <summary>
/// The file picker: browses the request's folders (and their subfolders, never above them) as a grid of
/// thumbnails filtered by type, and also takes a file dropped onto the window. It answers exactly once: the
/// chosen path, or null when the player cancels (BATAL, ✕, Escape) or the scene goes away; then it closes.
/// </summary>
public sealed class FilePickerPanel : Component
{
    private FilePickerRequest _request = null!;
    private FilePickerParts _parts = null!;
    private UiTheme _theme = null!;
    private Action<string?>? _done;
    private readonly ThumbnailWorker _thumbnails = new();
    private readonly Dictionary<string, (Image Thumbnail, Text Badge)> _tiles = new();
    private string _folder = "";
    private IReadOnlyList<string> _roots = Array.Empty<string>();

    public string CurrentFolder => _folder;
    public FilePickerRequest Request => _request;

    /// <summary>Opens a picker over the current scene; <paramref name="done"/> gets the chosen path or null.</summary>
    public static FilePickerPanel Open(FilePickerRequest request, UiTheme theme, Action<string?> done)
    {
        var parts = FilePickerLayout.Build(request.Title, theme);
        var panel = parts.Canvas.GameObject.AddComponent<FilePickerPanel>();
        panel.Setup(request, parts, theme, done);
        return panel;
    }

    private void Setup(FilePickerRequest request, FilePickerParts parts, UiTheme theme, Action<string?> done)
    {
        _request = request; _parts = parts; _theme = theme; _done = done;
        var drop = GameObject.AddComponent<FileDropTarget>();
        drop.Filter = request.Filter;
        drop.Dropped = Choose;
        drop.Refused = name => _parts.Status.Value = drop.RefusalMessage(name);
        parts.Cancel.OnClick.AddListener(Cancel);
        parts.Close.OnClick.AddListener(Cancel);
        // Esc goes back through the engine's back handlers: the picker is the top one (an open folder list above it).
        GameObject.AddComponent<BackHandler>().OnBack.AddListener(Cancel);
        parts.Up.OnClick.AddListener(GoUp);
        _roots = request.Folders.Where(Directory.Exists).Select(f => Path.GetFullPath(f).TrimEnd('/')).Distinct().ToList();
        parts.Folders.AddOptions(_roots.Select(FolderLabel));
        parts.Folders.OnValueChanged.AddListener(i => ShowFolder(_roots[i]));
        parts.Status.Value = $"Atau tarik berkas {request.Filter.Description} ke jendela ini.";
        if (_roots.Count > 0) ShowFolder(_roots[0]);
        else ShowMissingFolders();
    }

    /// <summary>Answers with the path and closes.</summary>
    public void Choose(string path) => Finish(Path.GetFullPath(path));

    public void Cancel() => Finish(null);

    /// <summary>Lists a folder: its subfolders, then its files of the filter's types, the newest first.</summary>
    public void ShowFolder(string folder)
    {
        _folder = Path.GetFullPath(folder);
        _parts.FolderPath.Value = _folder;
        _parts.Up.Interactable = !IsRoot(_folder);
        ClearTiles();
        var (folders, files) = ReadFolder(_folder);
        foreach (var sub in folders) AddFolderTile(sub);
        foreach (var file in files) AddFileTile(file);
        _parts.Empty.Value = folders.Count + files.Count == 0 ? $"Tidak ada {_request.Filter.Description} di folder ini." : "";
        _parts.Scroll.VerticalNormalizedPosition = 1;
        var loader = _request.ThumbnailLoader ?? (ReferenceEquals(_request.Filter, FileTypeFilter.Videos) ? null : ThumbnailWorker.PictureThumbnail);
        if (loader != null) _thumbnails.Start(files, FilePickerLayout.ThumbnailSide, loader, ShowThumbnail);
    }

    public void GoUp()
    {
        if (IsRoot(_folder)) return;
        var parent = Path.GetDirectoryName(_folder);
        if (parent != null) ShowFolder(parent);
    }

    protected override void OnDestroy()
    {
        _thumbnails.Cancel();
        // The scene changing under an open picker is a cancel, so the caller is never left waiting.
        if (_done != null) { var done = _done; _done = null; done(null); }
    }

    private void Finish(string? path)
    {
        if (_done == null) return;
        var done = _done;
        _done = null;
        _thumbnails.Cancel();
        GameObject.Destroy(GameObject);
        try { done(path); }
        catch (Exception e) { Log.Exception("[Gallery]", e); }
    }

    private (List<string> Folders, List<string> Files) ReadFolder(string folder)
    {
        try
        {
            var dir = new DirectoryInfo(folder);
            var folders = dir.EnumerateDirectories().Where(d => !d.Name.StartsWith('.'))
                .OrderBy(d => d.Name, StringComparer.CurrentCultureIgnoreCase).Select(d => d.FullName).ToList();
            var files = dir.EnumerateFiles().Where(f => !f.Name.StartsWith('.') && _request.Filter.Matches(f.Name))
                .OrderByDescending(f => f.LastWriteTimeUtc).Take(_request.MaxFiles).Select(f => f.FullName).ToList();
            return (folders, files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Gallery] Folder tidak dapat dibaca: {folder}: {e.Message}");
            _parts.Status.Value = "Folder ini tidak dapat dibuka.";
            return (new List<string>(), new List<string>());
        }
    }

    private void AddFolderTile(string folder)
    {
        string name = Path.GetFileName(folder);
        var (button, _, _) = FilePickerLayout.Tile(_parts.Grid, "Folder_" + name, name, folder: true, _theme);
        button.OnClick.AddListener(() => ShowFolder(folder));
    }

    private void AddFileTile(string file)
    {
        string name = Path.GetFileName(file);
        var (button, thumb, badge) = FilePickerLayout.Tile(_parts.Grid, "File_" + name, name, folder: false, _theme);
        badge.Value = Path.GetExtension(name).TrimStart('.').ToUpperInvariant();
        button.OnClick.AddListener(() => Choose(file));
        _tiles[file] = (thumb, badge);
    }

    private void ShowThumbnail(string path, Picture picture)
    {
        if (!_tiles.TryGetValue(path, out var tile) || !tile.Thumbnail.IsAlive) return;
        tile.Thumbnail.Sprite = picture;
        tile.Thumbnail.PreserveAspect = true;
        tile.Thumbnail.Enabled = true;
        tile.Badge.Enabled = false;
    }

    private void ClearTiles()
    {
        _thumbnails.Cancel();
        _tiles.Clear();
        foreach (var child in _parts.Grid.Children.ToList()) GameObject.Destroy(child.GameObject);
    }

    private void ShowMissingFolders()
    {
        _parts.FolderPath.Value = "";
        _parts.Up.Interactable = false;
        _parts.Empty.Value = $"Folder {_request.Filter.Description} tidak ditemukan. Tarik berkas ke jendela ini.";
    }

    // A folder outside every root counts as one too, so Up never climbs out of what the request offered.
    private bool IsRoot(string folder)
        => _roots.Contains(folder.TrimEnd('/')) || !_roots.Any(r => folder.StartsWith(r + "/", StringComparison.Ordinal));

    private static string FolderLabel(string folder)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/');
        string full = Path.GetFullPath(folder);
        return home.Length > 0 && full.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + full[home.Length..] : full;
    }
}
