namespace Batik.Services.Storage.Tests.AppClient;

/// <summary>The engine and the app's static clients are process-wide, so these tests run alone, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
