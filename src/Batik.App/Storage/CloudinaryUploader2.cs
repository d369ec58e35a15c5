/*
 * Hands the base class one preview, as object and as field name, so both overrides must follow
 * previewUI2.
 */
namespace Batik.App.Storage;

/// <summary>The administrator screens' upload component.</summary>
public sealed class CloudinaryUploader2 : CloudinaryUploaderBase
{
    public ImagePreviewController2? previewUI2;
    protected override ImagePreviewControllerBase? Preview => previewUI2;
    protected override string PreviewFieldName => nameof(previewUI2);
}
