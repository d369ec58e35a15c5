namespace Batik.Services.GameBackend.CloudScript;

/// <summary>A function refused or failed its work; reported in the answer's Error, never as a success.</summary>
public sealed class CloudScriptFailure : Exception
{
    public CloudScriptFailure(string message) : base(message) { }
}
