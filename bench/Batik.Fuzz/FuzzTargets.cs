using System.Reflection;
using System.Text;
using Batik.App.ARDraw;
using Batik.App.Catalogue;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Services.GameBackend.Api;
using Batik.Services.GameBackend.Api.Contracts;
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

    public static readonly Dictionary<string, Action<byte[]>> All = new()
    {
        ["catalogue"] = Catalogue,
        ["settings"] = Settings,
        ["similarity-answer"] = data => ImageSimilarityAPI.Parse(Text(data)),
        ["gamebackend-request"] = GameBackendRequest,
        ["storage-request"] = data => PrivateReader("Batik.Services.Storage.StorageFunctions", data),
        ["similarity-request"] = data => PrivateReader("Batik.Services.ImageBackend.Similarity.SimilarityEndpoint", data),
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
        Refusals(() => ApiJson.ReadBodyAsync<UpdateUserDataRequest>(Context(data), 64 * 1024).GetAwaiter().GetResult());
        Refusals(() => ApiJson.ReadBodyAsync<ExecuteCloudScriptRequest>(Context(data), 64 * 1024).GetAwaiter().GetResult());
    }

    private static void PrivateReader(string typeName, byte[] data)
    {
        var type = typeof(ApiJson).Assembly.GetType(typeName, throwOnError: true)!;
        var read = type.GetMethod("ReadBodyAsync", BindingFlags.NonPublic | BindingFlags.Static)!;
        Refusals(() =>
        {
            try { ((Task)read.Invoke(null, [Context(data)])!).GetAwaiter().GetResult(); }
            catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
        });
    }

    private static HttpContext Context(byte[] data)
    {
        var http = new DefaultHttpContext();
        http.Request.Method = "POST";
        http.Request.ContentType = "application/json";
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
