namespace Batik.App.Storage;

/// <summary>The administrator screens' picture preview.</summary>
public sealed class ImagePreviewController2 : ImagePreviewControllerBase
{
    public void ClearImage2() => ClearImage();
}
