using System.Text;

namespace Batik.App.Backend;

/// <summary>An error answer of the game backend, or a transport failure described the same way.</summary>
public sealed class BackendError
{
    public string ApiEndpoint { get; init; } = "";
    public int HttpCode { get; init; }
    public string HttpStatus { get; init; } = "";
    /// <summary>The backend's error name, e.g. "InvalidUsernameOrPassword"; "ServiceUnavailable" for transport failures.</summary>
    public string Error { get; init; } = "";
    public int ErrorCode { get; init; }
    public string ErrorMessage { get; init; } = "";
    public IReadOnlyDictionary<string, List<string>> ErrorDetails { get; init; } = new Dictionary<string, List<string>>();

    /// <summary>
    /// A failure that says nothing about the request itself: the backend could not be reached, was busy, throttled
    /// the caller, broke, or its answer could not be read (cut off, of another shape, a proxy's page: something on
    /// the way spoke instead of the backend). Trying again later may work; a refusal (4xx) will not.
    /// </summary>
    public bool IsTransient => Error is "ServiceUnavailable" or "TooManyRequests" or "UnexpectedAnswer" or "JsonParseError" || HttpCode == 429 || HttpCode >= 500;

    /// <summary>The text callers log and show: endpoint, message and each detail on its own line.</summary>
    public string GenerateErrorReport()
    {
        var sb = new StringBuilder();
        sb.Append(ApiEndpoint).Append(": ").Append(ErrorMessage);
        foreach (var (field, messages) in ErrorDetails)
            foreach (var m in messages) sb.Append('\n').Append(field).Append(": ").Append(m);
        return sb.ToString();
    }

    public override string ToString() => GenerateErrorReport();
}
