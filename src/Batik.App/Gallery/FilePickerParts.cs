using Batik.Engine.UI;

namespace Batik.App.Gallery;

/// <summary>The widgets of a file picker panel that its logic drives.</summary>
public sealed record FilePickerParts(
    Canvas Canvas,
    Text Title,
    Dropdown Folders,
    Button Up,
    Text FolderPath,
    ScrollRect Scroll,
    RectTransform Grid,
    Text Empty,
    Text Status,
    Button Cancel,
    Button Close);
