using System.Text;
using Batik.App.ARDraw;
using Batik.App.Catalogue;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Services.Dashboard;
using Batik.Services.GameBackend.Accounts;
using Batik.Services.GameBackend.Api;
using Batik.Services.GameBackend.Api.Contracts;
using Batik.Services.ImageBackend.Designs;
using Batik.Services.ImageBackend.Extraction;
using Batik.Services.ImageBackend.Similarity;
using Batik.Services.Sheet;
using Batik.Services.Storage;
using Microsoft.AspNetCore.Http;

namespace Batik.Fuzz;

/// <summary>
/// The readers under fuzzing. Each takes one input; a refusal the reader is built to give (a null, an error
/// result, the services' own refusal exceptions) is fine, any other exception is a finding.
/// </summary>
public static class FuzzTargets
{
    /// <summary>Pictures may declare any size: the decoder must refuse more than this rather than allocate it.</summary>
    public const int MaxPixels = 4 * 1024 * 1024;

    /// <summary>Inputs of the form targets that start with this are sent as multipart bodies with this boundary.</summary>
    public const string Boundary = "batikfuzz";

    // Made on each call: instrumented code must not run before the fuzzer's shared memory is set up, as this
    // class's own initialiser would.
    private static ExtractionOptions Extraction => new();

    public static readonly Dictionary<string, Action<byte[]>> All = new()
    {
        ["catalogue"] = Catalogue,
        ["settings"] = Settings,
        ["similarity-answer"] = data => ImageSimilarityAPI.Parse(Text(data)),
        ["gamebackend-request"] = GameBackendRequest,
        ["storage-request"] = data => Refusals(() => Wait(StorageFunctions.ReadBodyAsync(Json(data)))),
        ["similarity-request"] = data => Refusals(() => Wait(SimilarityEndpoint.ReadBodyAsync(Json(data)))),
        ["extraction-request"] = ExtractionRequest,
        ["extraction-upload"] = ExtractionUpload,
        ["designs-request"] = DesignsRequest,
        ["sheet-request"] = SheetRequest,
        ["dashboard-request"] = DashboardRequest,
        ["picture"] = data =>
        {
            PictureCodec.Decode(data, MaxPixels);
            PictureCodec.DecodeFitted(data, 512, MaxPixels);
        },
    };

    private static string Text(byte[] data) => Encoding.UTF8.GetString(data);

    private static void Catalogue(byte[] data)
    {
        string text = Text(data);
        CatalogueJson.ParseObjectForm(text);
        CatalogueJson.ParseObjectOrBareArray(text);
        ProfileAchievementGenerator.ParseMotifList(text);
    }

    // The settings file is the player's data on the device: whatever is found there, the app must start.
    private static readonly string SettingsFile = Path.Combine(Path.GetTempPath(), "batik-fuzz-settings-" + Environment.ProcessId + ".json");

    private static void Settings(byte[] data)
    {
        File.WriteAllBytes(SettingsFile, data);
        StoredSettings.Load(SettingsFile);
        StoredSettings.GetString("Email");
    }

    private static void GameBackendRequest(byte[] data)
    {
        Refusals(() => Wait(ApiJson.ReadBodyAsync<UpdateUserDataRequest>(Json(data), 64 * 1024)));
        Refusals(() => Wait(ApiJson.ReadBodyAsync<ExecuteCloudScriptRequest>(Json(data), 64 * 1024)));
    }

    // The session routes' JSON bodies: a tap, and a save checked into a design draft.
    private static void ExtractionRequest(byte[] data)
    {
        Refusals(() => Wait(ExtractionEndpoints.ReadTapAsync(Json(data))));
        Refusals(() => Wait(ExtractionEndpoints.ReadSaveAsync(Json(data), "owner", Extraction)));
    }

    // A new session's picture in its multipart form; a form that breaks its own framing is a 400 of the endpoint.
    private static void ExtractionUpload(byte[] data)
    {
        try { Refusals(() => Wait(UploadedPicture.ReadAsync(Form(data), Extraction)).Dispose()); }
        catch (InvalidDataException) { }
    }

    // The design list is paged by its query; the input is the query text after "?".
    private static void DesignsRequest(byte[] data)
    {
        var http = new DefaultHttpContext();
        http.Request.QueryString = new QueryString("?" + Text(data));
        Refusals(() => DesignEndpoints.QueryNumber(http, "limit", DesignEndpoints.DefaultLimit, 1, DesignEndpoints.MaxLimit));
        Refusals(() => DesignEndpoints.QueryNumber(http, "offset", 0, 0, int.MaxValue));
    }

    // Every field of the web app's form, each read as the action that needs it would.
    private static void SheetRequest(byte[] data)
    {
        if (Wait(SheetWebApp.ReadFieldsAsync(Form(data))) is not { } fields) return;
        var form = new SheetForm(fields);
        Func<string>[] reads = [() => form.Action, () => form.BatikId, () => form.Nama, () => form.Deskripsi, () => form.ImageUrl,
            () => form.ArtistId, () => form.CreatedAt(TimeProvider.System)];
        foreach (var read in reads) Refusals(() => read());
    }

    // The sign-in and role forms: what is read of them before any account is looked up.
    private static void DashboardRequest(byte[] data)
    {
        if (Wait(DashboardEndpoints.ReadFormAsync(Form(data))) is not { } form) return;
        DashboardSessions.SameToken(form["csrf"], "csrf-token");
        string email = form["email"].ToString().Trim();
        AccountRules.NormalizeEmail(email);
        Refusals(() => AccountRules.CheckEmail(email));
        DashboardPage.ElevatedRoles.Contains(form["role"].ToString(), StringComparer.Ordinal);
    }

    private static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    private static HttpContext Json(byte[] data) => Context(data, "application/json");

    private static HttpContext Form(byte[] data) =>
        Context(data, data.AsSpan().StartsWith(Encoding.ASCII.GetBytes("--" + Boundary))
            ? "multipart/form-data; boundary=" + Boundary : "application/x-www-form-urlencoded");

    private static HttpContext Context(byte[] data, string contentType)
    {
        var http = new DefaultHttpContext();
        http.Request.Method = "POST";
        http.Request.ContentType = contentType;
        http.Request.Body = new MemoryStream(data);
        http.Request.ContentLength = data.Length;
        return http;
    }

    /// <summary>Runs a service's reader; its own refusal exceptions (those the endpoints turn into a 4xx) are fine.</summary>
    private static void Refusals(Action read)
    {
        try { read(); }
        catch (Exception e) when (e.GetType().Assembly == typeof(ApiJson).Assembly || e is BadHttpRequestException) { }
    }
}
