/*
 * Maps the ExecuteCloudScript operation and runs the named function among the registered
 * ICloudScriptFunction services. Each call gets its own CloudScriptContext, and the outcome,
 * whether a result or an error, is packed with the log lines and the elapsed time into one answer.
 * Only an ApiException from the function passes through to the caller of this handler.
 */
using System.Diagnostics;
using Batik.Services.GameBackend.Api;
using Batik.Services.GameBackend.Api.Contracts;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Batik.Services.GameBackend.CloudScript;

/// <summary>
/// ExecuteCloudScript: runs a server function by name. As on the hosted service, a refused or failed
/// function still answers HTTP 200, with data.Error set.
/// </summary>
public static class CloudScriptOperations
{
    public static void Map(IEndpointRouteBuilder client)
    {
        client.MapOperation<ExecuteCloudScriptRequest>("ExecuteCloudScript", ApiEndpoint.Caller.Player, ExecuteCloudScript);
    }

    private static async Task<object> ExecuteCloudScript(ApiCall call, ExecuteCloudScriptRequest request)
    {
        if (string.IsNullOrEmpty(request.FunctionName)) throw ApiErrors.InvalidParams("FunctionName is required", "FunctionName");
        // The name must match exactly, letter case included; if two services share a name, the
        // first one listed wins.
        var function = call.Http.RequestServices.GetServices<ICloudScriptFunction>()
            .FirstOrDefault(f => f.Name == request.FunctionName);
        var context = new CloudScriptContext(call.Player, request.FunctionParameter);
        var clock = Stopwatch.StartNew();
        object? result = null;
        CloudScriptError? error = null;
        if (function is null)
        {
            error = new CloudScriptError("CloudScriptNotFound", $"No function named {request.FunctionName} was found to execute");
        }
        else
        {
            try
            {
                result = await function.RunAsync(context).ConfigureAwait(false);
            }
            catch (CloudScriptFailure e)
            {
                // Log lines are part of the answer, so the caller reads this refusal both here and
                // in the error.
                context.Logs.Add("refused: " + e.Message);
                error = new CloudScriptError("CloudScriptAPIRequestError", e.Message);
            }
            catch (Exception e) when (e is not ApiException)
            {
                // The exception's type and message go to the server log only; the player gets a
                // fixed text that reveals nothing of them.
                call.Service<ILoggerFactory>().CreateLogger("GameBackend.CloudScript")
                    .LogError("{Function} failed: {Type}: {Message}", function.Name, e.GetType().Name, e.Message);
                error = new CloudScriptError("JavascriptException", "The function failed on the server");
            }
        }
        // Lines logged before a failure are still returned, while result stays null whenever error
        // is set.
        return new ExecuteCloudScriptResult(request.FunctionName, Revision: 1, result,
            context.Logs.Select(m => new CloudScriptLogLine("Info", m)).ToList(), clock.Elapsed.TotalSeconds,
            ProcessorTimeSeconds: 0, MemoryConsumedBytes: 0, APIRequestsIssued: 0, HttpRequestsIssued: 0, error);
    }
}
