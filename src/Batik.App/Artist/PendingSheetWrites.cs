using System.Collections;
using System.Text.Json;
using Batik.Engine;
using Batik.Engine.Platform;
using Batik.Engine.Settings;

namespace Batik.App.Artist;

/// <summary>
/// The spreadsheet writes of changes the catalogue already took, kept in the app's data folder until the
/// spreadsheet carried them out. Every write goes through here: the motif's earlier writes are sent first, in
/// their order, so a row is never edited before it was added. A write that got no usable answer stays for the
/// next send, the next opening of an artist board or the next start; one the web app refused is dropped, as
/// sending it again would only be refused again. Per motif at most one add, one edit and one delete wait.
/// </summary>
public static class PendingSheetWrites
{
    public const string FileName = "sheet_pending.json";
    public const string RefusalText = "\"status\":\"error\"";
    /// <summary>Follows what the player is told when a kept write will be sent again by itself.</summary>
    public const string LaterNote = " (dikirim ulang otomatis)";

    private static bool _sending, _retryWaiting;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The writes still waiting, oldest first; none when the file is missing or unreadable.</summary>
    public static List<PendingSheetWrite> Load()
    {
        try
        {
            if (!File.Exists(FilePath)) return [];
            return JsonSerializer.Deserialize<List<PendingSheetWrite>>(File.ReadAllText(FilePath))?.Where(w => w.IsWhole).ToList() ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("[SHEET PENDING] unreadable, starting empty: " + e.Message);
            return [];
        }
    }

    /// <summary>
    /// Keeps the write, then sends what waits (this one last); <paramref name="done"/> gets this write's outcome, or
    /// "not sent" when an earlier one of the motif could not be sent first.
    /// </summary>
    public static IEnumerator Send(string url, SheetSender sender, IReadOnlyList<KeyValuePair<string, string>> fields, Action<SheetOutcome> done, int timeoutSeconds)
    {
        while (_sending) yield return null;
        var write = PendingSheetWrite.Of(sender, fields);
        Save(Keep(Load(), write));
        SheetOutcome? own = null;
        yield return SendWaiting(url, timeoutSeconds, (sent, outcome) => { if (sent.Key == write.Key) own = outcome; });
        done(own ?? SheetOutcome.NotSent("an earlier spreadsheet write is still waiting"));
    }

    /// <summary>Sends the writes left from before (a spreadsheet that was away, an app that was stopped).</summary>
    public static IEnumerator Retry(string url, int timeoutSeconds)
    {
        // One retry waits behind a send in flight (which may be failing right now); more would only repeat it.
        if (_retryWaiting) yield break;
        _retryWaiting = true;
        while (_sending) yield return null;
        _retryWaiting = false;
        if (Load().Count == 0) yield break;
        Log.Info("[SHEET PENDING] sending the writes left from before");
        yield return SendWaiting(url, timeoutSeconds, (_, _) => { });
    }

    /// <summary>Marks the send as in flight at once, before its first step runs, so no other can start in between.</summary>
    private static IEnumerator SendWaiting(string url, int timeoutSeconds, Action<PendingSheetWrite, SheetOutcome> sent)
    {
        _sending = true;
        return SendAll(url, timeoutSeconds, sent);
    }

    private static IEnumerator SendAll(string url, int timeoutSeconds, Action<PendingSheetWrite, SheetOutcome> sent)
    {
        try
        {
            foreach (var write in Load())
            {
                SheetOutcome? outcome = null;
                yield return SpreadsheetRequest.Send(url, write.Sender, write.FieldList(), o => outcome = o, timeoutSeconds);
                sent(write, outcome!);
                if (!outcome!.CarriedOut && !IsRefusal(outcome))
                {
                    // The spreadsheet is away: the rest waits with this one, in order.
                    yield break;
                }
                if (!outcome.CarriedOut) Log.Warning("[SHEET PENDING] refused, not sent again: " + write.Key + " " + outcome.Body);
                Save(Load().Where(w => w.Key != write.Key).ToList());
            }
        }
        finally
        {
            _sending = false;
        }
    }

    /// <summary>A new run starts with no send in flight (one stopped with the last run never ended).</summary>
    public static void BeginRun() => _sending = _retryWaiting = false;

    /// <summary>What a flow tells about the write: null when it was carried out, <paramref name="what"/> otherwise, noting a kept one.</summary>
    public static string? Missing(SheetOutcome o, string what) => o.CarriedOut ? null : IsRefusal(o) ? what : what + LaterNote;

    /// <summary>The web app's own answer that it would not do it (a missing row, a row already there).</summary>
    public static bool IsRefusal(SheetOutcome o) => o.TransportOk && o.Body.Contains(RefusalText, StringComparison.Ordinal);

    /// <summary>
    /// The waiting writes with <paramref name="write"/> added: an edit joins a waiting edit of the motif, a delete
    /// makes its waiting edit pointless; an add waiting before them stays, it may have been carried out unanswered.
    /// </summary>
    public static List<PendingSheetWrite> Keep(List<PendingSheetWrite> waiting, PendingSheetWrite write)
    {
        var earlier = waiting.FirstOrDefault(w => w.Key == write.Key);
        if (write.Action == "delete") waiting.RemoveAll(w => w.BatikId == write.BatikId && w.Action == "edit");
        if (earlier != null && write.Action == "edit")
        {
            waiting[waiting.IndexOf(earlier)] = earlier.JoinedWith(write);
            return waiting;
        }
        if (earlier == null) waiting.Add(write);
        return waiting;
    }

    private static void Save(List<PendingSheetWrite> waiting)
    {
        try
        {
            if (waiting.Count == 0) File.Delete(FilePath);
            else AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(waiting));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[SHEET PENDING] not saved: " + e.Message);
        }
    }
}
