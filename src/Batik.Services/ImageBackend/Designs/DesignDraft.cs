namespace Batik.Services.ImageBackend.Designs;

/// <summary>A design checked and named, waiting for its picture.</summary>
public sealed record DesignDraft(string OwnerId, string Name, string Mode, int ImageWidth, int ImageHeight, string Client, string EngineVersion);
