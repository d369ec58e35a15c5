namespace Batik.Services.ImageBackend.Extraction;

/// <summary>Settings of extraction sessions and saved designs, bound from "ImageBackend:Extraction".</summary>
public sealed class ExtractionOptions
{
    /// <summary>Live sessions held at once; each keeps its picture in memory.</summary>
    public int MaxSessions { get; set; } = 32;

    /// <summary>A session untouched this long is forgotten.</summary>
    public int SessionIdleSeconds { get; set; } = 30 * 60;

    public long MaxUploadBytes { get; set; } = 16L * 1024 * 1024;

    /// <summary>Longest side of an uploaded picture; the app sends at most 1280.</summary>
    public int MaxImageSide { get; set; } = 4096;

    public int MinImageSide { get; set; } = 16;

    /// <summary>How long a design's signed picture address stays valid.</summary>
    public int ResultUrlLifetimeSeconds { get; set; } = 60 * 60;

    /// <summary>Scheme and authority put in front of picture addresses; empty means the address the client used.</summary>
    public string PublicBaseUrl { get; set; } = "";

    public int MaxDesignNameLength { get; set; } = 120;

    /// <summary>
    /// Name of this instance when several serve one deployment (lower-case letters and digits). Sessions live
    /// in the memory of the instance that made them; their ids then start with "NAME.", so a load balancer can
    /// send every request of a session to that instance, and one that arrives elsewhere is told where it lives.
    /// </summary>
    public string InstanceName { get; set; } = "";

    public void Validate()
    {
        if (MaxSessions < 1) throw new InvalidOperationException("ImageBackend:Extraction:MaxSessions must be at least 1");
        if (SessionIdleSeconds < 1) throw new InvalidOperationException("ImageBackend:Extraction:SessionIdleSeconds must be positive");
        if (MaxUploadBytes < 1024) throw new InvalidOperationException("ImageBackend:Extraction:MaxUploadBytes must be at least 1024");
        if (MinImageSide < 1 || MaxImageSide < MinImageSide) throw new InvalidOperationException("ImageBackend:Extraction image sides are out of order");
        if (InstanceName.Length > 32 || !InstanceName.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9')))
            throw new InvalidOperationException("ImageBackend:Extraction:InstanceName takes up to 32 lower-case letters and digits");
        if (ResultUrlLifetimeSeconds < 1) throw new InvalidOperationException("ImageBackend:Extraction:ResultUrlLifetimeSeconds must be positive");
    }
}
