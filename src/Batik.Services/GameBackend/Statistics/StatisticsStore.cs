using Batik.Services.GameBackend.Accounts;
using Batik.Services.Hosting;
using Microsoft.Data.Sqlite;

namespace Batik.Services.GameBackend.Statistics;

/// <summary>
/// Player statistics and their leaderboards. Ties rank the earlier achiever first (the time the value was
/// last changed), then by player id, so positions are stable between pages.
/// </summary>
public sealed class StatisticsStore
{
    private readonly ServicesDatabase _db;
    private readonly TimeProvider _time;

    public StatisticsStore(ServicesDatabase db, TimeProvider time)
    {
        _db = db;
        _time = time;
    }

    public Task UpdateAsync(string playerId, IReadOnlyDictionary<string, long> values) =>
        _db.WriteAsync((c, tx) =>
        {
            long now = _time.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var (name, value) in values) Set(c, tx, name, playerId, value, now);
            return 0;
        });

    public IReadOnlyList<(string Name, long Value)> Get(string playerId, IReadOnlyCollection<string>? names) => _db.Read(c =>
    {
        using var query = AccountStore.Command(c, null, "SELECT name, value FROM statistics WHERE player_id = $id ORDER BY name");
        query.Parameters.AddWithValue("$id", playerId);
        var wanted = names is { Count: > 0 } ? new HashSet<string>(names, StringComparer.Ordinal) : null;
        var result = new List<(string, long)>();
        using var r = query.ExecuteReader();
        while (r.Read())
            if (wanted is null || wanted.Contains(r.GetString(0))) result.Add((r.GetString(0), r.GetInt64(1)));
        return result;
    });

    public IReadOnlyList<LeaderboardEntry> Leaderboard(string name, int startPosition, int maxResults) =>
        _db.Read(c => Page(c, name, startPosition, maxResults));

    /// <summary>
    /// The page holding the player, with the player as near its middle as the board allows. A player without
    /// the statistic gets one entry of value 0 placed after everyone ranked.
    /// </summary>
    public IReadOnlyList<LeaderboardEntry> AroundPlayer(string name, string playerId, int maxResults) => _db.Read(c =>
    {
        using var own = AccountStore.Command(c, null, "SELECT value, achieved_at FROM statistics WHERE name = $name AND player_id = $id");
        own.Parameters.AddWithValue("$name", name);
        own.Parameters.AddWithValue("$id", playerId);
        long value, achieved;
        using (var r = own.ExecuteReader())
        {
            if (!r.Read())
            {
                using var total = AccountStore.Command(c, null, "SELECT COUNT(*) FROM statistics WHERE name = $name");
                total.Parameters.AddWithValue("$name", name);
                using var display = AccountStore.Command(c, null, "SELECT display_name FROM accounts WHERE player_id = $id");
                display.Parameters.AddWithValue("$id", playerId);
                return (IReadOnlyList<LeaderboardEntry>)[new LeaderboardEntry(playerId, display.ExecuteScalar() as string, 0, (int)(long)total.ExecuteScalar()!)];
            }
            value = r.GetInt64(0);
            achieved = r.GetInt64(1);
        }
        string better = StatisticRules.RanksAscending(name) ? "<" : ">";
        using var rank = AccountStore.Command(c, null,
            $"SELECT (SELECT COUNT(*) FROM statistics WHERE name = $name AND value {better} $value) + " +
            "(SELECT COUNT(*) FROM statistics WHERE name = $name AND value = $value AND (achieved_at < $at OR (achieved_at = $at AND player_id < $id)))");
        rank.Parameters.AddWithValue("$name", name);
        rank.Parameters.AddWithValue("$value", value);
        rank.Parameters.AddWithValue("$at", achieved);
        rank.Parameters.AddWithValue("$id", playerId);
        int position = (int)(long)rank.ExecuteScalar()!;
        return Page(c, name, Math.Max(0, position - (maxResults - 1) / 2), maxResults);
    });

    /// <summary>
    /// Applies a quiz result to the HighScore/BestTime pair atomically: a higher score sets both, the same
    /// score with a shorter time sets the time, anything else changes nothing.
    /// </summary>
    public Task<(bool Changed, long HighScore, long BestTime)> SubmitQuizResultAsync(string playerId, long score, long bestTime) =>
        _db.WriteAsync((c, tx) =>
        {
            long now = _time.GetUtcNow().ToUnixTimeMilliseconds();
            long? currentScore = Value(c, tx, StatisticRules.HighScore, playerId);
            long? currentTime = Value(c, tx, StatisticRules.BestTime, playerId);
            if (currentScore is null || score > currentScore)
            {
                Set(c, tx, StatisticRules.HighScore, playerId, score, now);
                Set(c, tx, StatisticRules.BestTime, playerId, bestTime, now);
                return (true, score, bestTime);
            }
            if (score == currentScore && (currentTime is null || bestTime < currentTime))
            {
                Set(c, tx, StatisticRules.BestTime, playerId, bestTime, now);
                return (true, score, bestTime);
            }
            return (false, currentScore.Value, currentTime ?? 0);
        });

    private static IReadOnlyList<LeaderboardEntry> Page(SqliteConnection c, string name, int start, int max)
    {
        string order = StatisticRules.RanksAscending(name) ? "ASC" : "DESC";
        using var query = AccountStore.Command(c, null,
            "SELECT s.player_id, a.display_name, s.value FROM statistics s JOIN accounts a ON a.player_id = s.player_id " +
            $"WHERE s.name = $name ORDER BY s.value {order}, s.achieved_at, s.player_id LIMIT $max OFFSET $start");
        query.Parameters.AddWithValue("$name", name);
        query.Parameters.AddWithValue("$max", max);
        query.Parameters.AddWithValue("$start", start);
        var entries = new List<LeaderboardEntry>(max);
        using var r = query.ExecuteReader();
        while (r.Read())
            entries.Add(new LeaderboardEntry(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2), start + entries.Count));
        return entries;
    }

    private static long? Value(SqliteConnection c, SqliteTransaction tx, string name, string playerId)
    {
        using var query = AccountStore.Command(c, tx, "SELECT value FROM statistics WHERE name = $name AND player_id = $id");
        query.Parameters.AddWithValue("$name", name);
        query.Parameters.AddWithValue("$id", playerId);
        return query.ExecuteScalar() as long?;
    }

    // The achievement time moves only when the value changes, so re-sending a value keeps its tie rank.
    internal static void Set(SqliteConnection c, SqliteTransaction tx, string name, string playerId, long value, long now)
    {
        using var upsert = AccountStore.Command(c, tx,
            "INSERT INTO statistics (name, player_id, value, achieved_at) VALUES ($name, $id, $value, $at) " +
            "ON CONFLICT(name, player_id) DO UPDATE SET achieved_at = CASE WHEN value = excluded.value THEN achieved_at ELSE excluded.achieved_at END, " +
            "value = excluded.value");
        upsert.Parameters.AddWithValue("$name", name);
        upsert.Parameters.AddWithValue("$id", playerId);
        upsert.Parameters.AddWithValue("$value", value);
        upsert.Parameters.AddWithValue("$at", now);
        upsert.ExecuteNonQuery();
    }
}
