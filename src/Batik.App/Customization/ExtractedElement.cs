namespace Batik.App.Customization;

/// <summary>A cut-out on its way to, or placed on, the composition canvas. The record owns its PNG bytes.</summary>
public sealed class ExtractedElement
{
    public string InstanceId { get; }
    public string Id { get; }
    public string Name { get; }
    public string ResultPath { get; }
    public byte[] PngBytes { get; }

    public ExtractedElement(string? id, string? name, string? resultPath, byte[] pngBytes, string? instanceId = null)
    {
        Id = id ?? "";
        Name = name ?? "";
        ResultPath = resultPath ?? "";
        PngBytes = pngBytes;
        InstanceId = string.IsNullOrEmpty(instanceId) ? Guid.NewGuid().ToString("N") : instanceId;
    }
}
