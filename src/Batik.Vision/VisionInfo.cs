namespace Batik.Vision;

/// <summary>Placeholder so the project builds before the camera and tracker land.</summary>
internal static class VisionInfo
{
}
