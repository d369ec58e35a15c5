/*
 * Names a function and carries its parameter as unparsed JSON of any shape.
 */
using System.Text.Json;

namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class ExecuteCloudScriptRequest
{
    public string? FunctionName { get; init; }
    public JsonElement? FunctionParameter { get; init; }
    public bool? GeneratePlayStreamEvent { get; init; }
}
