namespace Batik.App.Storage;

/// <summary>The artist screens' picture preview.</summary>
public sealed class ImagePreviewController : ImagePreviewControllerBase
{
}
