namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>Why a server function did not run or was refused; the stack trace is always empty.</summary>
public sealed record CloudScriptError(string Error, string Message, string StackTrace = "");
