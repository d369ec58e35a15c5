using System.Collections;
using System.Globalization;
using System.Text.Json;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Web;

namespace Batik.App.ARDraw;

/// <summary>
/// Client of the similarity service's "/dists". A request has its own time-out, and an answer counts as a score
/// only when it carries a finite "dists_score" from 0 to 1 and no "error": anything else reaches the error callback.
/// </summary>
public sealed class ImageSimilarityAPI : ContextComponent
{
    /// <summary>The "/dists" address; empty means the run's configured similarity endpoint.</summary>
    public string serverUrl = "";

    public int requestTimeoutSeconds = 30;

    private string ServerUrl => serverUrl.Length > 0 ? serverUrl : Context.Endpoints.Similarity;

    public void CompareImages(string refUrl, string userUrl, Action<float> onSuccess, Action<string> onError)
        => StartCoroutine(CompareImagesRoutine(refUrl, userUrl, onSuccess, onError));

    public IEnumerator CompareImagesRoutine(string refUrl, string userUrl, Action<float> onSuccess, Action<string> onError)
    {
        string body = JsonSerializer.Serialize(new DistsRequest { ref_url = refUrl, user_url = userUrl });
        using var request = WebRequest.Post(ServerUrl, body);
        request.TimeoutSeconds = Math.Max(1, requestTimeoutSeconds);
        yield return request.SendWebRequest();
        var (score, error) = Read(request);
        if (error is null) onSuccess(score);
        else onError(error);
    }

    /// <summary>The score of a finished request, or the reason it is not one.</summary>
    public static (float Score, string? Error) Read(WebRequest request)
    {
        if (request.Result != WebRequestResult.Success || request.ResponseCode >= 400)
            return (0, "Request gagal: " + (ErrorOf(request.Text) ?? request.Error ?? ("HTTP " + request.ResponseCode.ToString(CultureInfo.InvariantCulture))));
        Log.Info("DISTS Response: " + request.Text);
        return Parse(request.Text);
    }

    /// <summary>A 200 body to a score: an "error" text or a missing, non-finite or out-of-range score is an error.</summary>
    public static (float Score, string? Error) Parse(string body)
    {
        DistsResponse? response;
        try { response = JsonSerializer.Deserialize<DistsResponse>(body); }
        catch (JsonException) { return (0, "Jawaban layanan kemiripan tidak terbaca."); }
        if (response is null) return (0, "Jawaban layanan kemiripan kosong.");
        if (!string.IsNullOrEmpty(response.error)) return (0, response.error);
        if (response.dists_score is not { } s || !double.IsFinite(s) || s < 0 || s > 1)
            return (0, "Layanan kemiripan tidak memberi skor 0–1.");
        return ((float)s, null);
    }

    private static string? ErrorOf(string body)
    {
        try { return JsonSerializer.Deserialize<DistsResponse>(body)?.error is { Length: > 0 } e ? e : null; }
        catch (JsonException) { return null; }
    }
}
