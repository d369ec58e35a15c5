using Batik.App.Kernel;
using Batik.Engine.Platform;
using Batik.Engine.Web;

namespace Batik.App.Customization.Extraction;

/// <summary>
/// What every request to the image-processing backend shares: the base address (the component's editor or
/// device setting, else the run's <c>imageBackend</c>), the client key (the component's, else the run's
/// <c>imageBackendKey</c>), the time-out, and what counts as success.
/// </summary>
public static class ImageBackendCalls
{
    public const string ApiKeyHeader = "X-API-Key";
    public const string TicketHeader = "X-PlayFab-Session-Ticket";
    public const int MinTimeoutSeconds = BatikContext.DefaultImageBackendMinTimeoutSeconds;

    public static string ApiUrl(string editorBaseUrl, string deviceBaseUrl, ServiceEndpoints endpoints, string path)
    {
        string configured = Application.IsEditor ? editorBaseUrl : deviceBaseUrl;
        string baseUrl = string.IsNullOrEmpty(configured) ? endpoints.ImageBackend : configured;
        return (baseUrl ?? "").TrimEnd('/') + path;
    }

    public static string ApiKey(string componentKey, ServiceEndpoints endpoints) =>
        string.IsNullOrEmpty(componentKey) ? endpoints.ImageBackendKey ?? "" : componentKey;

    /// <param name="minimumSeconds">The floor of the time-out (the run's <see cref="BatikContext.ImageBackendMinTimeoutSeconds"/>).</param>
    public static void Configure(WebRequest request, int timeoutSeconds, string apiKey, int minimumSeconds = MinTimeoutSeconds)
    {
        request.TimeoutSeconds = Math.Max(minimumSeconds, timeoutSeconds);
        if (!string.IsNullOrEmpty(apiKey)) request.SetRequestHeader(ApiKeyHeader, apiKey);
    }

    public static bool Succeeded(WebRequest request) => request.Result == WebRequestResult.Success && request.ResponseCode < 400;

    /// <summary>The body, or the transfer's error when there is none.</summary>
    public static string ResponseText(WebRequest request) => request.Data.Length > 0 ? request.Text : request.Error ?? "";
}
