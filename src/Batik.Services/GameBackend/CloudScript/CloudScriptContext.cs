/*
 * Holds what one server function run needs: the caller, the argument object and the log lines that
 * go back in the answer. Functions read their arguments through the Require methods, which throw
 * CloudScriptFailure for a missing or wrongly typed value.
 */
using System.Text.Json;
using Batik.Services.GameBackend.Accounts;

namespace Batik.Services.GameBackend.CloudScript;

/// <summary>The caller and arguments of one server function run, and its log lines.</summary>
public sealed class CloudScriptContext
{
    public CloudScriptContext(AuthenticatedPlayer caller, JsonElement? parameter)
    {
        Caller = caller;
        // Anything but a JSON object becomes a default element of kind Undefined, which the
        // Require methods then report as a missing argument.
        Parameter = parameter is { ValueKind: JsonValueKind.Object } p ? p : default;
    }

    /// <summary>Who called, as the session ticket says; never taken from the arguments.</summary>
    public AuthenticatedPlayer Caller { get; }

    public JsonElement Parameter { get; }

    public List<string> Logs { get; } = [];

    public string RequireString(string name)
    {
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object.
        if (Parameter.ValueKind != JsonValueKind.Object || !Parameter.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            throw new CloudScriptFailure($"{name} is required and must be text");
        return value.GetString()!;
    }

    public long RequireInteger(string name)
    {
        // No text is converted: 12 passes, while "12" and 1.5 are refused.
        if (Parameter.ValueKind != JsonValueKind.Object || !Parameter.TryGetProperty(name, out var value) ||
            value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long number))
            throw new CloudScriptFailure($"{name} is required and must be an integer");
        return number;
    }
}
