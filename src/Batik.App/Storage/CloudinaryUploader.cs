namespace Batik.App.Storage;

/// <summary>The artist screens' upload component.</summary>
public sealed class CloudinaryUploader : CloudinaryUploaderBase
{
    public ImagePreviewController? previewUI;
    protected override ImagePreviewControllerBase? Preview => previewUI;
    protected override string PreviewFieldName => nameof(previewUI);
}
