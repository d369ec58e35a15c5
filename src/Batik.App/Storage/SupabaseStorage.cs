using System.Collections;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Json;
using Batik.Engine.Web;

namespace Batik.App.Storage;

/// <summary>
/// The app's one storage client. It holds no storage credential: for each object path it asks the service's
/// server functions for a signed URL, sending the signed-in player's session ticket, then talks to that URL.
/// Every operation is a routine for the caller to start; exactly one of its callbacks runs, on the main thread.
/// Stored references are object paths ("motifs/...") or, for older records, full web addresses.
/// </summary>
public sealed class SupabaseStorage : ContextComponent
{
    public const string DefaultBucket = "custom-batik";
    private const string Tag = "[SupabaseStorage]";
    private static SupabaseStorage? _instance;

    /// <summary>Project URL; empty uses the run's storage settings (<see cref="StorageClientSettings.BaseUrl"/>). Trailing slashes are ignored.</summary>
    public string supabaseUrl = "";

    /// <summary>Publishable client key; empty uses the run's storage settings (<see cref="StorageClientSettings.ApiKey"/>).</summary>
    public string supabaseAnonKey = "";

    /// <summary>The service's bucket; configuration only, no request carries it.</summary>
    public string bucket = DefaultBucket;

    public int functionTimeoutSeconds = 30;
    public int uploadTimeoutSeconds = 60;
    public int downloadTimeoutSeconds = 30;

    /// <summary>Largest picture decoded by <see cref="LoadTexture"/>, in pixels, so a huge file cannot exhaust memory.</summary>
    public int maxPicturePixels = 4096 * 4096;

    /// <summary>Largest download accepted by <see cref="LoadTexture"/>.</summary>
    public long maxDownloadBytes = 32L * 1024 * 1024;

    /// <summary>The shared client, found in the loaded scenes or created on first use.</summary>
    public static SupabaseStorage Instance
    {
        get
        {
            if (_instance is { IsAlive: true }) return _instance;
            _instance = null;
            var found = GameObject.FindObjectOfType<SupabaseStorage>();
            if (found is { IsAlive: true }) return _instance = found;
            var created = new GameObject("SupabaseStorage").AddComponent<SupabaseStorage>();
            Log.Warning("[SupabaseStorage] Auto-created instance. Add a configured SupabaseStorage component to a bootstrap scene so supabaseUrl/anonKey/bucket are set in the Inspector.");
            // Awake has made it the instance unless a scene is being built, when Awake runs after the build.
            return _instance ??= created;
        }
    }

    protected override void Awake()
    {
        if (_instance is { IsAlive: true } && _instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private string ProjectUrl => (supabaseUrl.Length > 0 ? supabaseUrl : Context.Storage.BaseUrl).TrimEnd('/');
    private string AnonKey => supabaseAnonKey.Length > 0 ? supabaseAnonKey : Context.Storage.ApiKey;

    // --- operations ---------------------------------------------------------

    /// <summary>Uploads <paramref name="data"/> to <paramref name="path"/> (replacing what is there); delivers the stored path.</summary>
    public IEnumerator UploadBytes(byte[] data, string path, Action<string>? onSuccessPath, Action<string>? onError)
    {
        var done = new StorageCallbacks<string>(onSuccessPath, onError, "UploadBytes");
        UploadTarget? target = null;
        string? error = null;
        yield return GetUploadUrl(path, t => target = t, e => error = e);
        if (target == null)
        {
            done.Fail(string.IsNullOrEmpty(error) ? "Failed to get upload URL" : error);
            yield break;
        }
        bool uploaded = false;
        string? putError = null;
        // The content type follows the requested path; the service judges the bytes itself.
        yield return PutToSignedUrl(ToAbsolute(target.signedUrl), data, GuessContentType(path), () => uploaded = true, e => putError = e);
        if (uploaded) done.Succeed(string.IsNullOrEmpty(target.path) ? path : target.path);
        else done.Fail(string.IsNullOrEmpty(putError) ? "Upload PUT failed" : putError);
    }

    public IEnumerator GetUploadUrl(string path, Action<UploadTarget>? onSuccess, Action<string>? onError)
    {
        var done = new StorageCallbacks<UploadTarget>(onSuccess, onError, "GetUploadUrl");
        yield return CallEdge("get-upload-url", path, json =>
        {
            if (!TryParse(json, "get-upload-url", out GetUploadUrlResponse? answer, out string? error)) { done.Fail(error); return; }
            done.Succeed(new UploadTarget
            {
                signedUrl = answer.signedUrl,
                token = answer.token,
                path = string.IsNullOrEmpty(answer.path) ? path : answer.path,
            });
        }, done.Fail);
    }

    /// <summary>Delivers an absolute signed download URL for an object path.</summary>
    public IEnumerator GetDownloadUrl(string path, Action<string>? onSignedUrl, Action<string>? onError)
    {
        var done = new StorageCallbacks<string>(onSignedUrl, onError, "GetDownloadUrl");
        yield return CallEdge("get-download-url", path, json =>
        {
            if (!TryParse(json, "get-download-url", out GetDownloadUrlResponse? answer, out string? error)) { done.Fail(error); return; }
            done.Succeed(ToAbsolute(answer.signedUrl));
        }, done.Fail);
    }

    public IEnumerator PutToSignedUrl(string url, byte[] data, string contentType, Action? onSuccess, Action<string>? onError)
    {
        var done = new StorageCallbacks<bool>(onSuccess == null ? null : _ => onSuccess(), onError, "PutToSignedUrl");
        var request = WebRequest.Put(url, data ?? [], contentType);
        request.SetRequestHeader("x-upsert", "true");
        request.TimeoutSeconds = uploadTimeoutSeconds;
        try
        {
            yield return request.SendWebRequest();
            if (Succeeded(request)) done.Succeed(true);
            else done.Fail("Upload failed: " + request.Error + " | " + Shown(request.Text));
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>A URL that can be fetched directly: a full web address as it is, an object path through a signed URL.</summary>
    public IEnumerator ResolveToHttpUrl(string pathOrUrl, Action<string>? onUrl, Action<string>? onError)
    {
        var done = new StorageCallbacks<string>(onUrl, onError, "ResolveToHttpUrl");
        if (string.IsNullOrEmpty(pathOrUrl))
        {
            done.Fail("Empty path/url");
            yield break;
        }
        if (IsLegacyUrl(pathOrUrl))
        {
            done.Succeed(pathOrUrl);
            yield break;
        }
        yield return GetDownloadUrl(pathOrUrl, done.Succeed, done.Fail);
    }

    /// <summary>Downloads and decodes a picture; the texture belongs to the caller.</summary>
    public IEnumerator LoadTexture(string pathOrUrl, Action<Picture>? onSuccess, Action<string>? onError)
    {
        var done = new StorageCallbacks<Picture>(onSuccess, onError, "LoadTexture");
        string? url = null, error = null;
        yield return ResolveToHttpUrl(pathOrUrl, u => url = u, e => error = e);
        if (string.IsNullOrEmpty(url))
        {
            done.Fail(string.IsNullOrEmpty(error) ? "Could not resolve URL" : error);
            yield break;
        }
        var request = WebRequest.Get(url);
        request.TimeoutSeconds = downloadTimeoutSeconds;
        request.MaxResponseBytes = maxDownloadBytes;
        try
        {
            yield return request.SendWebRequest();
            if (!Succeeded(request))
            {
                done.Fail("Download failed: " + request.Error);
                yield break;
            }
            var picture = PictureCodec.Decode(request.Data, maxPicturePixels);
            if (picture == null) done.Fail("Download failed: the answer is no picture, or one larger than " + maxPicturePixels.ToString(System.Globalization.CultureInfo.InvariantCulture) + " pixels");
            else done.Succeed(picture);
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>Loads a picture and wraps it in a sprite over the whole picture, pivot at the centre.</summary>
    public IEnumerator LoadSprite(string pathOrUrl, Action<LoadedSprite>? onSuccess, Action<string>? onError)
    {
        var done = new StorageCallbacks<LoadedSprite>(onSuccess, onError, "LoadSprite");
        yield return LoadTexture(pathOrUrl, picture => done.Succeed(new LoadedSprite(picture)), done.Fail);
    }

    // --- helpers --------------------------------------------------------------

    private IEnumerator CallEdge(string function, string path, Action<string> onJson, Action<string> onError)
    {
        if (!ConfigReady(onError)) yield break;
        string ticket = SessionTicket();
        if (string.IsNullOrEmpty(ticket))
        {
            onError("No PlayFab session ticket (user not logged in yet).");
            yield break;
        }
        string key = AnonKey;
        var request = WebRequest.Post(FunctionsBase() + "/" + function,
            JsonRecords.ToJson(new EdgeRequestBody { playFabSessionTicket = ticket, path = path ?? "" }), "application/json");
        request.SetRequestHeader("apikey", key);
        request.SetRequestHeader("Authorization", "Bearer " + key);
        request.TimeoutSeconds = functionTimeoutSeconds;
        try
        {
            yield return request.SendWebRequest();
            if (Succeeded(request)) onJson(request.Text);
            else onError(function + " failed: " + request.Error + " | " + Shown(request.Text));
        }
        finally
        {
            request.Dispose();
        }
    }

    private static bool TryParse<T>(string json, string function, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? answer,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error) where T : class, new()
    {
        answer = null;
        error = null;
        if (json.Trim() == "null")
        {
            error = function + ": empty signedUrl. Raw: " + Shown(json);
            return false;
        }
        if (!JsonRecords.TryFromJson(json, out T parsed, out string parseError))
        {
            // The reader's own words quote the bad input; they go to the log, the caller gets a plain reason.
            Log.Warning("[SupabaseStorage] " + function + " parse error: " + parseError);
            error = function + ": the storage's answer could not be read. Raw: " + Shown(json);
            return false;
        }
        string signedUrl = parsed switch { GetUploadUrlResponse u => u.signedUrl, GetDownloadUrlResponse d => d.signedUrl, _ => "" };
        if (string.IsNullOrEmpty(signedUrl))
        {
            error = function + ": empty signedUrl. Raw: " + Shown(json);
            return false;
        }
        answer = parsed;
        return true;
    }

    /// <summary>
    /// An answer's body as it may appear in an error text, which also reaches the player's status line: a short JSON
    /// answer as it is (tokens cut out), anything else (a proxy's HTML page, a long text) only by its size.
    /// </summary>
    public static string Shown(string body)
    {
        string trimmed = (body ?? "").Trim();
        if (trimmed.Length == 0) return "(empty answer)";
        if (trimmed.Length <= MaxShownAnswer && (trimmed[0] == '{' || trimmed[0] == '[')) return RedactTokens(trimmed);
        return "(an answer that is not the storage's, " + trimmed.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters)";
    }

    private const int MaxShownAnswer = 300;

    /// <summary>Error texts end up in logs; a signed URL's token is a credential, so it is cut out first.</summary>
    public static string RedactTokens(string text)
        => System.Text.RegularExpressions.Regex.Replace(text ?? "", @"(token""?\s*[=:]\s*""?)[^&""\s]+", "$1…");

    private static bool Succeeded(WebRequest request) => request.Result == WebRequestResult.Success && request.ResponseCode < 400;

    public bool ConfigReady(Action<string>? onError)
    {
        if (ProjectUrl.Length > 0 && AnonKey.Length > 0) return true;
        onError?.Invoke("SupabaseStorage not configured (supabaseUrl/anonKey empty).");
        return false;
    }

    /// <summary>The signed-in player's session ticket, or "" when nobody is signed in.</summary>
    private string SessionTicket() => Context.Session.Ticket;

    public string FunctionsBase() => ProjectUrl + "/functions/v1";

    /// <summary>Joins a relative URL to the project URL with exactly one "/"; empty and absolute values pass unchanged.</summary>
    public string ToAbsolute(string urlOrPath)
    {
        if (string.IsNullOrEmpty(urlOrPath) || IsLegacyUrl(urlOrPath)) return urlOrPath;
        return ProjectUrl + "/" + urlOrPath.TrimStart('/');
    }

    public static bool IsLegacyUrl(string? value) =>
        !string.IsNullOrEmpty(value) && (value.StartsWith("http://", StringComparison.Ordinal) || value.StartsWith("https://", StringComparison.Ordinal));

    public static string GuessContentType(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "application/octet-stream";
        string p = path.ToLowerInvariant();
        if (p.EndsWith(".jpg", StringComparison.Ordinal) || p.EndsWith(".jpeg", StringComparison.Ordinal)) return "image/jpeg";
        if (p.EndsWith(".png", StringComparison.Ordinal)) return "image/png";
        if (p.EndsWith(".webp", StringComparison.Ordinal)) return "image/webp";
        return "image/png";
    }
}
