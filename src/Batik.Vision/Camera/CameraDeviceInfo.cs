namespace Batik.Vision.Camera;

/// <summary>One camera the machine offers. <see cref="Path"/> is the device node for webcams.</summary>
public sealed record CameraDeviceInfo(string Name, string Path, bool IsFrontFacing);
