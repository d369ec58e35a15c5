using System.Text.Json;

namespace Batik.App.Backend.Models;

public sealed class ExecuteCloudScriptResult
{
    public string FunctionName { get; set; } = "";
    /// <summary>Whatever the function returned (any JSON), or null.</summary>
    public JsonElement? FunctionResult { get; set; }
    public List<LogStatement> Logs { get; set; } = new();
    public double ExecutionTimeSeconds { get; set; }
    /// <summary>Set when the function failed or refused; the call itself still succeeded.</summary>
    public ScriptExecutionError? Error { get; set; }
}

public sealed class LogStatement
{
    public string Level { get; set; } = "";
    public string Message { get; set; } = "";
}

public sealed class ScriptExecutionError
{
    public string Error { get; set; } = "";
    public string Message { get; set; } = "";
    public string StackTrace { get; set; } = "";
}
