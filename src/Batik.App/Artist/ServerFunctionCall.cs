using System.Collections;
using Batik.App.Backend;
using Batik.App.Backend.Models;

namespace Batik.App.Artist;

/// <summary>
/// One catalogue server function, waited for inside a routine. A reply that carries a script error is a
/// failure like a failed request: the function refused or broke, so nothing was changed.
/// </summary>
public sealed class ServerFunctionCall
{
    private ServerFunctionCall() { }

    public bool Succeeded { get; private set; }

    /// <summary>The request's error report or the script error's message; empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>True when the request itself failed (not a script error).</summary>
    public bool RequestFailed { get; private set; }

    public ExecuteCloudScriptResult? Result { get; private set; }

    public static IEnumerator Run(GameBackendClient backend, string function, object arguments, Action<ServerFunctionCall> done)
    {
        var call = new ServerFunctionCall();
        bool finished = false;
        backend.ExecuteCloudScript(function, arguments, result =>
        {
            call.Result = result;
            call.Succeeded = result.Error == null;
            call.Error = result.Error == null ? "" : result.Error.Error + ": " + result.Error.Message;
            finished = true;
        }, error =>
        {
            call.RequestFailed = true;
            call.Error = error.GenerateErrorReport();
            finished = true;
        });
        while (!finished) yield return null;
        done(call);
    }

    /// <summary>
    /// The reason told to the player: a script's refusal as it stands; for a request that failed, what to do, as its
    /// report (English, with addresses and type names) is for the log.
    /// </summary>
    public string ShownReason(string button) => RequestFailed ? SendAgain(button) : Error;

    /// <summary>What to do after a request that got no usable answer.</summary>
    public static string SendAgain(string button) => "cek koneksi, lalu tekan " + button + " lagi.";

    /// <summary>The function's result as text, "null" when it returned none.</summary>
    public string ResultText => Result?.FunctionResult is { } r ? r.GetRawText() : "null";
}
