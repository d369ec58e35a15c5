using System.Collections;
using Batik.Engine;
using Batik.Engine.Web;

namespace Batik.App.Artist;

/// <summary>
/// The spreadsheet web app that mirrors the catalogue: a POST form whose first field is "action". A request
/// counts as carried out only when the answer holds the exact status text; the flows report a request that
/// was not as a partial success instead of acting on it.
/// </summary>
public static class SpreadsheetRequest
{
    public const string SuccessText = "\"status\":\"success\"";
    public const int TimeoutSeconds = 15;

    public static IReadOnlyList<KeyValuePair<string, string>> Add(string batikId, string nama, string deskripsi, string imageUrl) =>
        Fields("add", ("batikId", batikId), ("nama", nama), ("deskripsi", deskripsi), ("imageUrl", imageUrl));

    public static IReadOnlyList<KeyValuePair<string, string>> AdminAdd(string batikId, string nama, string deskripsi, string imageUrl, string artistId, string createdAt) =>
        Fields("add", ("batikId", batikId), ("nama", nama), ("deskripsi", deskripsi), ("imageUrl", imageUrl), ("artistId", artistId), ("createdAt", createdAt));

    public static IReadOnlyList<KeyValuePair<string, string>> Edit(string batikId, string nama, string deskripsi, string imageUrl) =>
        Fields("edit", ("batikId", batikId), ("nama", nama), ("deskripsi", deskripsi), ("imageUrl", imageUrl));

    public static IReadOnlyList<KeyValuePair<string, string>> EditPicture(string batikId, string imageUrl) =>
        Fields("edit", ("batikId", batikId), ("imageUrl", imageUrl));

    public static IReadOnlyList<KeyValuePair<string, string>> Delete(string batikId) => Fields("delete", ("batikId", batikId));

    /// <summary>Sends the form and waits for it; <paramref name="done"/> always runs once.</summary>
    public static IEnumerator Send(string url, SheetSender sender, IReadOnlyList<KeyValuePair<string, string>> fields, Action<SheetOutcome>? done, int timeoutSeconds = TimeoutSeconds)
    {
        SheetLog.BeforeSend(sender, fields);
        if (string.IsNullOrEmpty(url))
        {
            var unset = SheetOutcome.NotSent("spreadsheet address is not set");
            SheetLog.After(sender, fields, unset);
            done?.Invoke(unset);
            yield break;
        }
        using var request = WebRequest.PostForm(url, fields);
        request.TimeoutSeconds = timeoutSeconds;
        request.MaxResponseBytes = 64 * 1024;
        yield return request.SendWebRequest();
        bool transport = request.Result == WebRequestResult.Success;
        string body = request.Text;
        var outcome = new SheetOutcome(transport, transport && body.Contains(SuccessText, StringComparison.Ordinal), request.ResponseCode, body, request.Error);
        SheetLog.After(sender, fields, outcome);
        done?.Invoke(outcome);
    }

    private static IReadOnlyList<KeyValuePair<string, string>> Fields(string action, params (string Name, string? Value)[] fields)
    {
        var list = new List<KeyValuePair<string, string>> { new("action", action) };
        // A missing value goes out as empty text.
        list.AddRange(fields.Select(f => KeyValuePair.Create(f.Name, f.Value ?? "")));
        return list;
    }

    public static string Value(IReadOnlyList<KeyValuePair<string, string>> fields, string name) =>
        fields.FirstOrDefault(f => f.Key == name).Value ?? "";
}
