/*
 * Runs the leaderboard scene against live local services, from submitting scores to reading the
 * rows on screen. A test signs in players one after another and submits for whichever is signed
 * in, then opens the scene and compares each row's rank, name, score and time. Failures are
 * provoked by dropping the client's credentials, either before the scene opens or once the list
 * has arrived. IsLoggedIn must be 1 in the stored settings before the scene loads, or it leaves
 * for the sign-in scene.
 */
using System.Globalization;
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Kernel;
using Batik.App.Leaderboard;
using Batik.App.Tests.Quiz;
using Batik.Engine.Core;
using Batik.Engine.Settings;
using Batik.Engine.UI;
using Microsoft.Data.Sqlite;

namespace Batik.App.Tests.Leaderboard;

/// <summary>The leaderboard scene against the real local game backend.</summary>
public class LeaderboardTests : LiveAppTest
{

    /// <summary>
    /// Submits for the player signed in last, so the sign-in has to come first. The time is in
    /// hundredths of a second: 4520 is shown as 45.20s.
    /// </summary>
    private void Submit(int score, int hundredths)
    {
        var r = QuizPlayer.Await<ExecuteCloudScriptResult>(App.Host, (s, e) => Client.ExecuteCloudScript("SubmitQuizScore", new { score, bestTimeInt = hundredths }, s, e));
        Assert.Null(r.Error);
    }

    /// <summary>
    /// Opens the scene as a signed-in player and returns once the board reports IsDone, which a
    /// failed request reaches too. Callers can therefore check the rows at once.
    /// </summary>
    private LeaderboardManager OpenBoard()
    {
        StoredSettings.SetInt("IsLoggedIn", 1);
        App.Host.LoadScene(SceneNames.Leaderboard);
        App.Host.Step();
        var board = GameObject.FindObjectOfType<LeaderboardManager>()!;
        Assert.True(App.Host.RunUntil(() => board.IsDone, 60), "the list was not finished");
        return board;
    }

    private static (string Rank, string Name, string Score, string Time) Shown(GameObject row)
    {
        var e = row.GetComponent<PlayerEntry>()!;
        return (e.rankText!.Value, e.usernameText!.Value, e.scoreText!.Value, e.timeText!.Value);
    }

    [Fact]
    public void TheTopFiftyAreListedByScoreThenTimeWithUntimedPlayersLastAmongTheirScore()
    {
        // 53 players: the three lowest fall off the top 50; ten players share each score from 20 to 100.
        var expected = new List<(string Id, string Name, int Score, int Time)>();
        // For i from 3 to 52, i % 5 takes each value ten times, giving ten players for each score.
        // The times differ because 379 shares no factor with 4000, so the expected order has no
        // ties. Players with i % 7 == 3 get no name and must appear as "Unknown".
        for (int i = 0; i < 53; i++)
        {
            string? name = i % 7 == 3 ? null : $"Pemain {i:00}";
            int score = i < 3 ? 0 : 20 * (1 + i % 5);
            int time = 1000 + (i * 379) % 4000;
            string id = QuizPlayer.SignInNewPlayer(App.Host, "papan-" + i, name);
            Submit(score, time);
            if (i >= 3) expected.Add((id, name ?? "Unknown", score, time));
        }
        // A player whose score has no recorded time (kept from before times were recorded).
        var untimed = expected.First(p => p.Score == 100);
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(Services.DataDir, "batik.db") }.ToString()))
        {
            db.Open();
            using var delete = db.CreateCommand();
            delete.CommandText = "DELETE FROM statistics WHERE name = 'BestTime' AND player_id = $id";
            delete.Parameters.AddWithValue("$id", untimed.Id);
            // Exactly one row must go; otherwise the player would still have a time and the check
            // on rank 10 would mean nothing.
            Assert.Equal(1, delete.ExecuteNonQuery());
        }
        // Pooled connections keep the database file open after disposal, so they are dropped
        // before the services go on using it and the folder is deleted.
        SqliteConnection.ClearAllPools();
        expected = expected.Select(p => p.Id == untimed.Id ? p with { Time = 0 } : p).ToList();
        // The expected order is worked out here without LeaderboardOrder, so a mistake there
        // cannot hide itself. A time of 0 means none recorded and sorts behind the timed players
        // of the same score.
        var order = expected.OrderByDescending(p => p.Score).ThenBy(p => p.Time == 0 ? 1 : 0).ThenBy(p => p.Time).ToList();

        var board = OpenBoard();

        Assert.Equal(50, board.Rows.Count);
        for (int i = 0; i < 50; i++)
        {
            var p = order[i];
            string time = (p.Time / 100.0).ToString("F2", CultureInfo.InvariantCulture) + "s";
            Assert.Equal(((i + 1).ToString(), p.Name, p.Score.ToString(), time), Shown(board.Rows[i]));
            Assert.Equal("Row_" + (i + 1), board.Rows[i].Name);
        }
        // Ten players share the top score of 100, so the one without a time comes tenth, at index
        // 9.
        Assert.Equal(("10", untimed.Name, "100", "0.00s"), Shown(board.Rows[9]));
        Assert.Contains(board.Rows, r => Shown(r).Name == "Unknown");
        Assert.True(App.Host.LogContains("Received 50 entries from leaderboard."));
    }

    [Fact]
    public void UnreadableBestTimesListThePlayersAtZeroAfterTheTimedOnes()
    {
        QuizPlayer.SignInNewPlayer(App.Host, "waktu-a", "Ayu");
        Submit(80, 4520);
        QuizPlayer.SignInNewPlayer(App.Host, "waktu-b", "Bayu");
        Submit(80, 3875);
        // Once the list has arrived the session is lost, so every best-time request fails.
        void DropSession(Batik.Engine.Logging.LogEntry e) { if (e.Message.StartsWith("Received ", StringComparison.Ordinal)) Client.ForgetAllCredentials(); }
        // Subscribed before the board opens, because the "Received" line is logged while OpenBoard
        // waits. The event is static, so the handler is removed even if opening fails, or it would
        // drop credentials in later tests.
        Batik.Engine.Log.Written += DropSession;
        LeaderboardManager board;
        try { board = OpenBoard(); }
        finally { Batik.Engine.Log.Written -= DropSession; }

        Assert.Equal(2, board.Rows.Count);
        // One failed request for each of the two players; neither failure may keep the board from
        // finishing.
        Assert.Equal(2, App.Host.LogCount("Failed to get BestTime from statistics: "));
        Assert.All(board.Rows, r => Assert.Equal("0.00s", Shown(r).Time));
        Assert.Equal(new[] { "1", "2" }, board.Rows.Select(r => Shown(r).Rank));
    }

    [Fact]
    public void AFailedLeaderboardRequestIsLoggedAndShowsNoRows()
    {
        QuizPlayer.SignInNewPlayer(App.Host, "tanpa-sesi");
        // A score exists, so the empty board below comes from the failed request and not from a
        // lack of players.
        Submit(60, 2000);
        Client.ForgetAllCredentials();
        var board = OpenBoard();
        Assert.Empty(board.Rows);
        Assert.True(App.Host.LogContains("Failed to get leaderboard: "));
        Assert.False(App.Host.LogContains("Received "));
    }

    [Fact]
    public void ARowTemplateWithoutPlayerEntryStaysEmptyButTakesItsRank()
    {
        QuizPlayer.SignInNewPlayer(App.Host, "baris-a");
        Submit(100, 3000);
        QuizPlayer.SignInNewPlayer(App.Host, "baris-b");
        Submit(40, 3000);
        // OpenBoard is not used here, because the template has to be swapped after the scene loads
        // but before a frame runs and the rows are made.
        StoredSettings.SetInt("IsLoggedIn", 1);
        App.Host.LoadScene(SceneNames.Leaderboard);
        var board = GameObject.FindObjectOfType<LeaderboardManager>()!;
        var bare = UiFactory.Rect(GameObject.Find("MainCanvas")!.Transform, "Bare_Row").GameObject;
        bare.SetActive(false);
        board.rowTemplate = bare;
        Assert.True(App.Host.RunUntil(() => board.IsDone, 60), "the list was not finished");

        Assert.Equal(new[] { "Row_1", "Row_2" }, board.Rows.Select(r => r.Name));
        Assert.All(board.Rows, r => Assert.Null(r.GetComponent<PlayerEntry>()));
        // Logged once per row, and the rows are still created and named by rank.
        Assert.Equal(2, App.Host.LogCount("has no PlayerEntry"));
    }

    [Fact]
    public void AnEmptyBoardShowsNoRows()
    {
        QuizPlayer.SignInNewPlayer(App.Host, "sendiri");
        var board = OpenBoard();
        // Extra frames give a late row or a lingering loading text the chance to show up.
        App.Host.Step(3);
        Assert.Empty(board.Rows);
        Assert.False(App.Host.IsVisible("Loading_Text"));
        Assert.True(App.Host.LogContains("Received 0 entries from leaderboard."));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void WithoutARememberedSessionTheSignInBoardOpens(int? isLoggedIn)
    {
        // Null stands for a key that was never stored. Together with 0 and 2 it shows that values
        // other than 1 do not count as signed in.
        if (isLoggedIn is { } v) StoredSettings.SetInt("IsLoggedIn", v);
        else StoredSettings.DeleteKey("IsLoggedIn");
        var loaded = new List<string>();
        void Record(Scene s) => loaded.Add(s.Name);
        SceneManager.SceneLoaded += Record;
        try
        {
            App.Host.LoadScene(SceneNames.Leaderboard);
            App.Host.Step(4);
        }
        finally { SceneManager.SceneLoaded -= Record; }
        // The sign-in scene opens and passes straight on to the lobby, so three loads are recorded
        // although the test asked for one.
        Assert.Equal(new[] { SceneNames.Leaderboard, SceneNames.Login, SceneNames.Lobby }, loaded);
        Assert.Equal(SceneNames.Lobby, SceneManager.ActiveSceneName);
        Assert.True(App.Host.LogContains("User must be logged in to view the leaderboard."));
    }
}
