/*
 * Gathers the data for the overview page from the database, the sheet store and the picture
 * ratings, without changing any of it. Load reads the accounts first, because their e-mails form
 * the lookup that the catalogue and the submissions use to name players. The JSON helpers at the
 * end turn missing or malformed values into null or empty text, so one bad record does not stop
 * the page.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Batik.Services.GameBackend.Accounts;
using Batik.Services.GameBackend.CloudScript;
using Batik.Services.GameBackend.Data;
using Batik.Services.Hosting;
using Batik.Services.Sheet;
using System.Data.Common;

namespace Batik.Services.Dashboard;

/// <summary>Read-only views over the game backend, the storage pictures and the sheet for the operator's page.</summary>
public sealed class DashboardQueries(ServicesDatabase db, SheetRowStore sheet, DashboardPictures pictures)
{
    /// <summary>
    /// Both limits are written into the SQL text below, so they must remain plain integers.
    /// </summary>
    public const int MaxAccounts = 500, MaxSubmissions = 20;

    public DashboardModel Load()
    {
        var accounts = Accounts();
        // Covers only the accounts that were loaded. A player beyond the limit or without an
        // e-mail is missing here, and the page then shows the player id.
        var names = accounts.Where(a => a.PlayerId is not null).ToDictionary(a => a.PlayerId!, a => a.Email, StringComparer.Ordinal);
        return new DashboardModel(accounts, Catalogue(names), sheet.List(), Submissions(names));
    }

    // Grants belong to registered accounts, so every account's roles come with it.
    private List<DashboardAccount> Accounts() => db.Read(c =>
    {
        // Grants are collected before the accounts are read, so each account can pick up its
        // finished list.
        var grants = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        using (var query = Command(c, "SELECT player_id, role FROM account_roles ORDER BY role"))
        using (var r = query.ExecuteReader())
            while (r.Read()) GrantsOf(grants, r.GetString(0)).Add(r.GetString(1));
        var accounts = new List<DashboardAccount>();
        // With more accounts than the limit, the newest are kept.
        using (var query = Command(c, $"SELECT player_id, email, username FROM accounts WHERE email IS NOT NULL ORDER BY created_at DESC LIMIT {MaxAccounts}"))
        using (var r = query.ExecuteReader())
            while (r.Read())
                accounts.Add(new DashboardAccount(r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), GrantsOf(grants, r.GetString(0))));
        return accounts;
    });

    private List<DashboardMotif> Catalogue(IReadOnlyDictionary<string, string> names)
    {
        string? text = db.Read(c => TitleDataStore.Get(c, null, MotifListSeeder.Key));
        var motifs = new List<DashboardMotif>();
        foreach (var motif in CatalogueText.Items(text))
        {
            string imageUrl = MotifCatalogue.Text(motif, "imageUrl") ?? "";
            string artist = MotifCatalogue.Text(motif, "artistId") ?? "";
            // No artist id marks an entry of the sample catalogue; an id with no known e-mail is
            // shown as it is.
            string owner = artist.Length == 0 ? "(sample catalogue)" : names.GetValueOrDefault(artist, artist);
            motifs.Add(new DashboardMotif(MotifCatalogue.Text(motif, "batikId") ?? "", MotifCatalogue.Text(motif, "nama") ?? "", imageUrl,
                owner, MotifCatalogue.Text(motif, "createdAt") ?? "", pictures.QualityOf(imageUrl)));
        }
        return motifs;
    }

    private List<DashboardSubmission> Submissions(IReadOnlyDictionary<string, string> names) => db.Read(c =>
    {
        // The left join keeps submissions that have no score row; their third column is then NULL.
        using var query = Command(c,
            "SELECT s.player_id, s.value, sc.value FROM user_data s LEFT JOIN user_data sc ON sc.player_id = s.player_id AND sc.key = 'latest_submission_score' " +
            $"WHERE s.key = 'latest_submission' ORDER BY s.last_updated DESC LIMIT {MaxSubmissions}");
        using var r = query.ExecuteReader();
        var list = new List<DashboardSubmission>();
        while (r.Read())
        {
            // Skipped after the LIMIT has been applied, so the list can hold fewer than
            // MaxSubmissions even when older submissions exist.
            if (Parse(r.GetString(1)) is not JsonObject attempt) continue;
            string player = r.GetString(0);
            var score = r.IsDBNull(2) ? null : Parse(r.GetString(2)) as JsonObject;
            list.Add(new DashboardSubmission(names.GetValueOrDefault(player, player), Text(attempt, "nama"), Text(attempt, "submissionUrl"),
                ScoreOf(score, Text(attempt, "attemptId")), Text(attempt, "submittedAt")));
        }
        return list;
    });

    // A score belongs to the submission only when it names the same attempt; a newer attempt not yet scored shows none.
    private static int? ScoreOf(JsonObject? score, string attemptId)
    {
        if (score is null || Text(score, "attemptId") != attemptId) return null;
        // The stored score is a fraction, clamped to 0..1 before scaling: 1.3 gives 100, and 0.125
        // gives 12.5, which rounds to the even 12. A value that is no finite number counts as
        // unscored.
        return score["score"] is JsonValue v && v.TryGetValue(out double raw) && double.IsFinite(raw)
            ? (int)Math.Round(Math.Clamp(raw, 0, 1) * 100, MidpointRounding.ToEven) : null;
    }

    private static JsonNode? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException) { return null; }
    }

    /// <summary>
    /// Strings come back as they are and other plain values are converted, so the number 42 gives
    /// "42". A missing field, a JSON null, an object or an array gives "".
    /// </summary>
    private static string Text(JsonObject o, string field) => o[field] switch
    {
        JsonValue v when v.TryGetValue(out string? s) => s,
        JsonValue v => Convert.ToString(v.GetValue<object>(), CultureInfo.InvariantCulture) ?? "",
        _ => "",
    };

    /// <summary>
    /// A new list is stored as well as returned, so the roles added by the caller stay in the
    /// dictionary; an account without grants gets an empty list, not null.
    /// </summary>
    private static List<string> GrantsOf(Dictionary<string, List<string>> grants, string playerId) =>
        grants.TryGetValue(playerId, out var roles) ? roles : grants[playerId] = [];

    /// <summary>
    /// The caller disposes the command. No parameters are bound, so the SQL must be built from
    /// constants only, as it is above.
    /// </summary>
    private static DbCommand Command(DbConnection c, string sql)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        return command;
    }
}
