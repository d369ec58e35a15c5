namespace Batik.Services.ImageBackend.Designs;

/// <summary>One saved design; <see cref="CreatedAt"/> in Unix milliseconds (UTC).</summary>
public sealed record DesignRecord(string Id, string OwnerId, string Name, string Mode, int ImageWidth, int ImageHeight,
    string Client, string EngineVersion, string ObjectPath, long CreatedAt);
