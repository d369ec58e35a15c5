/*
 * Stores one value per player and statistic and derives leaderboard positions from those rows at
 * read time, so no rank is ever saved. Writes go through Set inside a WriteAsync transaction,
 * either as a plain batch or after the quiz comparison. Reads use two paths: Page counts an offset
 * from the top, while AroundPlayer works out one player's position and reads outward from it. Both
 * paths must sort by value, achieved_at and player_id in the same way, or a player would show
 * different positions in the two views.
 */
using Batik.Services.GameBackend.Accounts;
using Batik.Services.Hosting;
using System.Data.Common;

namespace Batik.Services.GameBackend.Statistics;

/// <summary>
/// Player statistics and their leaderboards. Ties rank the earlier achiever first (the time the value was
/// last changed), then by player id, so positions are stable between pages.
/// </summary>
public sealed class StatisticsStore(ServicesDatabase db, TimeProvider time)
{
    public Task UpdateAsync(string playerId, IReadOnlyDictionary<string, long> values) =>
        db.WriteAsync((c, tx) =>
        {
            // One timestamp serves the whole batch.
            long now = time.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var (name, value) in values) Set(c, tx, name, playerId, value, now);
            return 0;
        });

    public IReadOnlyList<(string Name, long Value)> Get(string playerId, IReadOnlyCollection<string>? names) => db.Read(c =>
    {
        using var query = AccountStore.Command(c, null, "SELECT name, value FROM statistics WHERE player_id = @id ORDER BY name");
        query.Parameters.AddWithValue("@id", playerId);
        // Null or empty names means no filter. Otherwise rows are filtered here by exact,
        // case-sensitive name after all of the player's rows are read.
        var wanted = names is { Count: > 0 } ? new HashSet<string>(names, StringComparer.Ordinal) : null;
        var result = new List<(string, long)>();
        using var r = query.ExecuteReader();
        while (r.Read())
            if (wanted is null || wanted.Contains(r.GetString(0))) result.Add((r.GetString(0), r.GetInt64(1)));
        return result;
    });

    public IReadOnlyList<LeaderboardEntry> Leaderboard(string name, int startPosition, int maxResults) =>
        db.Read(c => Page(c, name, startPosition, maxResults));

    /// <summary>
    /// The page holding the player, with the player as near its middle as the board allows. A player without
    /// the statistic gets one entry of value 0 placed after everyone ranked.
    /// </summary>
    public IReadOnlyList<LeaderboardEntry> AroundPlayer(string name, string playerId, int maxResults) => db.Read(c =>
    {
        // The player's value and achieved_at, together with the id, form the sort key from which
        // everything below is measured.
        using var own = AccountStore.Command(c, null, "SELECT value, achieved_at FROM statistics WHERE name = @name AND player_id = @id");
        own.Parameters.AddWithValue("@name", name);
        own.Parameters.AddWithValue("@id", playerId);
        long value = 0, achieved = 0;
        bool ranked;
        // Closed before the next query: PostgreSQL runs one command at a time per connection.
        using (var r = own.ExecuteReader())
        {
            ranked = r.Read();
            if (ranked)
            {
                value = r.GetInt64(0);
                achieved = r.GetInt64(1);
            }
        }
        if (!ranked)
        {
            using var total = AccountStore.Command(c, null, "SELECT COUNT(*) FROM statistics WHERE name = @name");
            total.Parameters.AddWithValue("@name", name);
            using var display = AccountStore.Command(c, null, "SELECT display_name FROM accounts WHERE player_id = @id");
            display.Parameters.AddWithValue("@id", playerId);
            // Positions start at 0, so the count of ranked players is the first free one: with 7
            // ranked (0 to 6) this entry gets 7. The display name is null both when it is unset
            // and when the account has no row.
            return (IReadOnlyList<LeaderboardEntry>)[new LeaderboardEntry(playerId, display.ExecuteScalar() as string, 0, (int)(long)total.ExecuteScalar()!)];
        }
        bool ascending = StatisticRules.RanksAscending(name);
        // For HighScore "better" is > and the board runs DESC; for BestTime it is < and ASC. The
        // reverse direction serves the rows above the player, which are read from the player
        // upwards.
        string better = ascending ? "<" : ">", worse = ascending ? ">" : "<";
        string order = ascending ? "ASC" : "DESC", reverse = ascending ? "DESC" : "ASC";
        // Position is the number of players ahead: those with a better value plus those tied who
        // come earlier by time, then id. With A 90, B 80, C 80 (later than B), D 70, E 60, player
        // C gets 1 + 1 = 2.
        using var rank = AccountStore.Command(c, null,
            $"SELECT (SELECT COUNT(*) FROM statistics WHERE name = @name AND value {better} @value) + " +
            "(SELECT COUNT(*) FROM statistics WHERE name = @name AND value = @value AND (achieved_at, player_id) < (@at, @id))");
        Bind(rank, name, value, achieved, playerId);
        // COUNT comes back as a boxed long, which must be unboxed as long before it can be
        // narrowed to int.
        int position = (int)(long)rank.ExecuteScalar()!;

        // Keyset reads outward from the player: a few index steps each, never a scan of the ranks above.
        int wantBefore = Math.Min(position, (maxResults - 1) / 2);
        // Read backwards so that LIMIT keeps the tied rows nearest the player, not those at the
        // start of the tie.
        var before = Rows(c, $"s.value = @value AND (s.achieved_at, s.player_id) < (@at, @id) ORDER BY s.achieved_at DESC, s.player_id DESC", wantBefore, name, value, achieved, playerId);
        if (before.Count < wantBefore)
            before.AddRange(Rows(c, $"s.value {better} @value ORDER BY s.value {reverse}, s.achieved_at DESC, s.player_id DESC", wantBefore - before.Count, name, value, achieved, playerId));
        // Rows were collected nearest first; turning them round restores board order.
        before.Reverse();
        // At least 1, since before holds at most (maxResults - 1) / 2 rows, so the player always
        // has room. Near the bottom of the board the page comes out shorter; it is not refilled
        // from above.
        int wantAfter = maxResults - before.Count;
        // The >= takes in the player's own row, which comes first here.
        var after = Rows(c, "s.value = @value AND (s.achieved_at, s.player_id) >= (@at, @id) ORDER BY s.achieved_at, s.player_id", wantAfter, name, value, achieved, playerId);
        if (after.Count < wantAfter)
            after.AddRange(Rows(c, $"s.value {worse} @value ORDER BY s.value {order}, s.achieved_at, s.player_id", wantAfter - after.Count, name, value, achieved, playerId));
        // In the example before is [B] and after is [C, D], so first = 2 - 1 = 1 and the entries
        // get positions 1, 2 and 3.
        int first = position - before.Count;
        return before.Concat(after).Select((row, i) => new LeaderboardEntry(row.PlayerId, row.DisplayName, row.Value, first + i)).ToList();
    });

    /// <summary>
    /// Applies a quiz result to the HighScore/BestTime pair atomically: a higher score sets both, the same
    /// score with a shorter time sets the time, anything else changes nothing.
    /// </summary>
    public Task<(bool Changed, long HighScore, long BestTime)> SubmitQuizResultAsync(string playerId, long score, long bestTime) =>
        db.WriteAsync((c, tx) =>
        {
            long now = time.GetUtcNow().ToUnixTimeMilliseconds();
            // Both values are read in the same transaction that writes them, so the comparison and
            // the update belong together.
            long? currentScore = Value(c, tx, StatisticRules.HighScore, playerId);
            long? currentTime = Value(c, tx, StatisticRules.BestTime, playerId);
            // The null test is needed because comparing with a null score yields false. The time
            // is replaced even when it is slower, as it belongs to the new score: with 80 in 60
            // stored, 90 in 75 stores 90 and 75.
            if (currentScore is null || score > currentScore)
            {
                Set(c, tx, StatisticRules.HighScore, playerId, score, now);
                Set(c, tx, StatisticRules.BestTime, playerId, bestTime, now);
                return (true, score, bestTime);
            }
            // With 80 in 60 stored, 80 in 50 changes only the time, while 80 in 60 or 70 in 10
            // falls through unchanged.
            if (score == currentScore && (currentTime is null || bestTime < currentTime))
            {
                Set(c, tx, StatisticRules.BestTime, playerId, bestTime, now);
                return (true, score, bestTime);
            }
            // currentScore cannot be null here, as the first branch returns in that case. A
            // missing time is reported as 0.
            return (false, currentScore.Value, currentTime ?? 0);
        });

    /// <summary>
    /// Reads up to limit rows on one side of the player. whereAndOrder becomes part of the SQL
    /// text, so it must be built from fixed fragments, with values passed as parameters, and must
    /// end in its ORDER BY because LIMIT is appended.
    /// </summary>
    private static List<(string PlayerId, string? DisplayName, long Value)> Rows(DbConnection c, string whereAndOrder, int limit,
        string name, long value, long achieved, string playerId)
    {
        var rows = new List<(string, string?, long)>();
        // Happens for a player at the top, who needs no rows above. It also matters that no
        // negative limit gets through, as SQLite reads that as no limit.
        if (limit <= 0) return rows;
        using var query = AccountStore.Command(c, null,
            "SELECT s.player_id, a.display_name, s.value FROM statistics s JOIN accounts a ON a.player_id = s.player_id " +
            "WHERE s.name = @name AND " + whereAndOrder + " LIMIT @limit");
        Bind(query, name, value, achieved, playerId);
        query.Parameters.AddWithValue("@limit", limit);
        using var r = query.ExecuteReader();
        while (r.Read()) rows.Add((r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2)));
        return rows;
    }

    /// <summary>
    /// Binds the full sort key for the rank query and all four neighbour reads, even where a
    /// fragment compares only the value.
    /// </summary>
    private static void Bind(DbCommand command, string name, long value, long achieved, string playerId)
    {
        command.Parameters.AddWithValue("@name", name);
        command.Parameters.AddWithValue("@value", value);
        command.Parameters.AddWithValue("@at", achieved);
        command.Parameters.AddWithValue("@id", playerId);
    }

    private static IReadOnlyList<LeaderboardEntry> Page(DbConnection c, string name, int start, int max)
    {
        // The direction has to agree with the one AroundPlayer picks, so both ask RanksAscending.
        string order = StatisticRules.RanksAscending(name) ? "ASC" : "DESC";
        // The offset is walked on the covering index alone; only the page's rows are joined to accounts.
        using var query = AccountStore.Command(c, null,
            "SELECT s.player_id, a.display_name, s.value FROM " +
            $"(SELECT player_id, value, achieved_at FROM statistics WHERE name = @name ORDER BY value {order}, achieved_at, player_id LIMIT @max OFFSET @start) s " +
            $"JOIN accounts a ON a.player_id = s.player_id ORDER BY s.value {order}, s.achieved_at, s.player_id");
        query.Parameters.AddWithValue("@name", name);
        query.Parameters.AddWithValue("@max", max);
        query.Parameters.AddWithValue("@start", start);
        var entries = new List<LeaderboardEntry>(max);
        using var r = query.ExecuteReader();
        // entries.Count is read before the row is added, so a page starting at 20 numbers its rows
        // 20, 21 and so on. The outer ORDER BY is needed because a join need not keep the
        // subquery's order.
        while (r.Read())
            entries.Add(new LeaderboardEntry(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2), start + entries.Count));
        return entries;
    }

    private static long? Value(DbConnection c, DbTransaction tx, string name, string playerId)
    {
        using var query = AccountStore.Command(c, tx, "SELECT value FROM statistics WHERE name = @name AND player_id = @id");
        query.Parameters.AddWithValue("@name", name);
        query.Parameters.AddWithValue("@id", playerId);
        // No row gives null, which keeps "never achieved" apart from a stored 0.
        return query.ExecuteScalar() as long?;
    }

    // The achievement time moves only when the value changes, so re-sending a value keeps its tie rank.
    internal static void Set(DbConnection c, DbTransaction tx, string name, string playerId, long value, long now)
    {
        // The new value always replaces the old one, even a lower one; keeping the best is up to
        // the caller. The CASE sees the row as it was before the update, so 80 stored at 1000 and
        // sent again at 2000 keeps 1000, while 90 sent at 2000 moves it to 2000.
        using var upsert = AccountStore.Command(c, tx,
            "INSERT INTO statistics (name, player_id, value, achieved_at) VALUES (@name, @id, @value, @at) " +
            "ON CONFLICT(name, player_id) DO UPDATE SET achieved_at = CASE WHEN statistics.value = excluded.value THEN statistics.achieved_at ELSE excluded.achieved_at END, " +
            "value = excluded.value");
        upsert.Parameters.AddWithValue("@name", name);
        upsert.Parameters.AddWithValue("@id", playerId);
        upsert.Parameters.AddWithValue("@value", value);
        upsert.Parameters.AddWithValue("@at", now);
        upsert.ExecuteNonQuery();
    }
}
