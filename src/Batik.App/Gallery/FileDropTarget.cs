using Batik.Engine.Core;
using Batik.Engine.Input;

namespace Batik.App.Gallery;

/// <summary>
/// Takes files dropped onto the window while its object is active: the first file the filter accepts goes to
/// <see cref="Dropped"/>, a drop with no such file goes to <see cref="Refused"/> with the first file's name.
/// </summary>
public sealed class FileDropTarget : Component
{
    public FileTypeFilter Filter { get; set; } = FileTypeFilter.Images;
    public Action<string>? Dropped { get; set; }
    public Action<string>? Refused { get; set; }

    protected override void Update()
    {
        var files = Input.DroppedFiles;
        if (files.Count == 0) return;
        var accepted = files.FirstOrDefault(f => Filter.Matches(f) && File.Exists(f));
        if (accepted != null) Dropped?.Invoke(accepted);
        else Refused?.Invoke(Path.GetFileName(files[0]));
    }

    /// <summary>The message for a refused drop.</summary>
    public string RefusalMessage(string fileName) => $"Jenis berkas tidak didukung: {fileName} (pakai {Filter.ExtensionList})";
}
