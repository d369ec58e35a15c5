namespace Batik.Services.ImageBackend;

/// <summary>Answer of "GET {imageBackend}/health".</summary>
public sealed record ImageBackendHealth(string Status);
