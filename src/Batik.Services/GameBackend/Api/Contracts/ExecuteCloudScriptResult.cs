namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>ExecuteCloudScript's answer; a refused or failed function sets <see cref="Error"/>, still with HTTP 200.</summary>
public sealed record ExecuteCloudScriptResult(
    string FunctionName,
    int Revision,
    object? FunctionResult,
    IReadOnlyList<CloudScriptLogLine> Logs,
    double ExecutionTimeSeconds,
    double ProcessorTimeSeconds,
    long MemoryConsumedBytes,
    int APIRequestsIssued,
    int HttpRequestsIssued,
    CloudScriptError? Error);
