namespace Batik.Services.Hosting;

/// <summary>Where the running services keep their files; available to every family through DI.</summary>
public sealed record ServicesHostContext(string DataDir, string? AssetsDir);
