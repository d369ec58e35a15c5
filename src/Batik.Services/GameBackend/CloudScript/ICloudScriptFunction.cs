namespace Batik.Services.GameBackend.CloudScript;

/// <summary>One server function reached through ExecuteCloudScript by its exact name.</summary>
public interface ICloudScriptFunction
{
    string Name { get; }

    /// <summary>Returns the FunctionResult (any JSON-serialisable value) or throws <see cref="CloudScriptFailure"/>.</summary>
    Task<object?> RunAsync(CloudScriptContext context);
}
