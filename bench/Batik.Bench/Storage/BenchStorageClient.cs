using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Batik.Bench.Storage;

/// <summary>The storage service's signed-URL steps as the app takes them: ask for an address, then PUT or GET there.</summary>
internal sealed class BenchStorageClient(HttpClient http, string storage, string key)
{
    public BenchStorageClient(BenchServices services) : this(services.Http, services["storage"], services["storageKey"]) { }

    /// <summary>Uploads a PNG (replacing what the path holds when <paramref name="replace"/>) and hands back its signed download address.</summary>
    public async Task<string> Store(string ticket, string path, byte[] png, bool replace = false)
    {
        string upload = await SignedUrl("get-upload-url", ticket, path);
        using (var put = new HttpRequestMessage(HttpMethod.Put, storage + upload) { Content = new ByteArrayContent(png) })
        {
            put.Content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
            if (replace) put.Headers.TryAddWithoutValidation("x-upsert", "true");
            using var response = await http.SendAsync(put);
            response.EnsureSuccessStatusCode();
        }
        return storage + await SignedUrl("get-download-url", ticket, path);
    }

    private async Task<string> SignedUrl(string function, string ticket, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, storage + "/functions/v1/" + function)
        {
            Content = JsonContent.Create(new { playFabSessionTicket = ticket, path }),
        };
        request.Headers.TryAddWithoutValidation("apikey", key);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + key);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("signedUrl").GetString()!;
    }
}
