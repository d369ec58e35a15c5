namespace Batik.Services.GameBackend.Api;

/// <summary>An error answer in the game backend's wire form; thrown by operations, written by the endpoint wrapper.</summary>
public sealed class ApiException : Exception
{
    public ApiException(int httpStatus, string error, int errorCode, string message,
        IReadOnlyDictionary<string, string[]>? details = null) : base(message)
    {
        HttpStatus = httpStatus;
        Error = error;
        ErrorCode = errorCode;
        Details = details;
    }

    public int HttpStatus { get; }
    public string Error { get; }
    public int ErrorCode { get; }
    public IReadOnlyDictionary<string, string[]>? Details { get; }
}
