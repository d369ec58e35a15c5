/*
 * Plays quiz runs through QuizPlayer against the live local backend and checks what was stored
 * afterwards. A run lands in two places that are read back separately: player statistics as whole
 * numbers, and user data as text. The tests sign a player in before playing and wait for the save
 * before reading or starting the next run, since saving finishes after the quiz does. The last two
 * tests then load the leaderboard scene to see how stored runs appear as rows.
 */
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Kernel;
using Batik.App.Leaderboard;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Tests.Quiz;

/// <summary>Quiz results saved to the real local game backend, and shown on the leaderboard.</summary>
public class QuizSavingTests : LiveAppTest
{

    /// <summary>
    /// BestTime comes back in hundredths of a second, so 38.75 s reads as 3875. A statistic the
    /// backend does not return has no key here, and indexing it throws.
    /// </summary>
    private Dictionary<string, long> Statistics()
        => QuizPlayer.Await<List<StatisticValue>>(App.Host, (s, e) => Client.GetPlayerStatistics(new[] { "HighScore", "BestTime" }, s, e))
            .ToDictionary(v => v.StatisticName, v => (long)v.Value);

    private Dictionary<string, string> UserData()
        => QuizPlayer.Await<GetUserDataResult>(App.Host, (s, e) => Client.GetUserData(s, e)).Data.ToDictionary(p => p.Key, p => p.Value.Value);

    /// <summary>
    /// A right answer is worth 20 points, so five give 100 and none gives 0.
    /// </summary>
    [Theory]
    [InlineData(5, 100)]
    [InlineData(0, 0)]
    public void APlayedQuizStoresItsResultOnce(int right, int score)
    {
        QuizPlayer.SignInNewPlayer(App.Host, "quiz-" + right);
        var quiz = QuizPlayer.Play(App.Host, right, 83.456);
        // The last button may be hit again while the result screen opens.
        quiz.Answer(true);
        QuizPlayer.AwaitSaved(App.Host);
        // The extra steps leave room for a second send to reach the log before the count of one is
        // checked.
        App.Host.Step(10);

        Assert.Equal(1, App.Host.LogCount("[STATS SEND]"));
        // The same 83.456 s is stored two ways: the statistic drops the fraction of a hundredth
        // (8345), the text rounds to 83.46.
        Assert.True(App.Host.LogContains($"[STATS SEND] HighScore={score}, BestTimeInt=8345"));
        Assert.True(App.Host.LogContains($"[Manager] DebugForceSaveFromQuiz score={score}, time=83.46"));
        var data = UserData();
        Assert.Equal(score.ToString(), data["HighScore"]);
        Assert.Equal("83.46", data["BestTime"]);
        var stats = Statistics();
        Assert.Equal(score, stats["HighScore"]);
        Assert.Equal(8345, stats["BestTime"]);
    }

    [Fact]
    public void TheBestScoreKeepsTheTimeOfItsOwnRunOnTheLeaderboard()
    {
        QuizPlayer.SignInNewPlayer(App.Host, "pemain-tiga-kali", "Sekar");
        int saves = 0;
        foreach (var (right, seconds) in new[] { (4, 45.20), (4, 38.75), (3, 10.0) })
        {
            QuizPlayer.Play(App.Host, right, seconds);
            QuizPlayer.AwaitSaved(App.Host, ++saves);
        }
        var stats = Statistics();
        Assert.Equal(80, stats["HighScore"]);
        // The second run ties at 80 and is faster, so its 38.75 s replaces 45.20 s. The third
        // takes only 10 s but scores 60, so it changes neither statistic.
        Assert.Equal(3875, stats["BestTime"]);
        // User data holds the latest run as it is, also when it is worse.
        Assert.Equal("60", UserData()["HighScore"]);
        Assert.Equal("10.00", UserData()["BestTime"]);

        StoredSettings.SetInt("IsLoggedIn", 1);
        App.Host.LoadScene(SceneNames.Leaderboard);
        // The row is tested first, so the manager is looked up only once Row_1 exists.
        Assert.True(App.Host.RunUntil(() => GameObject.Find("Row_1") != null && GameObject.FindObjectOfType<LeaderboardManager>()!.IsDone, 20));
        var row = GameObject.Find("Row_1")!.GetComponent<PlayerEntry>()!;
        Assert.Equal(("1", "Sekar", "80", "38.75s"), (row.rankText!.Value, row.usernameText!.Value, row.scoreText!.Value, row.timeText!.Value));
        Assert.Null(GameObject.Find("Row_2"));
    }

    [Fact]
    public void ScreenshotsOfAQuestionTheResultAndTheLeaderboard()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "batik-quiz-shots")).FullName;
        foreach (var (id, name, right, seconds) in new[] { ("s1", "Sekar Ayu", 5, 31.5), ("s2", "Bima", 4, 28.1), ("s3", null, 4, 40.9), ("s4", "Wulan Sari Dewi Kusumawardhani", 3, 19.3) })
        {
            QuizPlayer.SignInNewPlayer(App.Host, id, name);
            QuizPlayer.Play(App.Host, right, seconds);
            // The expected count is taken from the log at this moment, so it covers the sends of
            // the earlier players too.
            QuizPlayer.AwaitSaved(App.Host, App.Host.LogCount("[STATS SEND]"));
        }
        App.Host.LoadScene(SceneNames.Quiz);
        App.Host.Step();
        App.Host.ClickObject("Start_Button");
        App.Host.AdvanceTime(7.3);
        App.Host.ClickObject("Benar_Button");
        App.Host.AdvanceTime(4.1);
        File.WriteAllBytes(Path.Combine(dir, "question.png"), PictureCodec.EncodePng(App.Host.RenderScreen()));
        // With the Benar click above, these four clicks (Salah, Benar, Salah, Benar) make five
        // answers, which brings up the result screen.
        for (int i = 0; i < 4; i++) App.Host.ClickObject(i % 2 == 0 ? "Salah_Button" : "Benar_Button");
        File.WriteAllBytes(Path.Combine(dir, "result.png"), PictureCodec.EncodePng(App.Host.RenderScreen()));
        QuizPlayer.AwaitSaved(App.Host, App.Host.LogCount("[STATS SEND]"));

        StoredSettings.SetInt("IsLoggedIn", 1);
        App.Host.LoadScene(SceneNames.Leaderboard);
        Assert.True(App.Host.RunUntil(() => GameObject.FindObjectOfType<LeaderboardManager>()!.IsDone, 20));
        App.Host.Step(2);
        File.WriteAllBytes(Path.Combine(dir, "leaderboard.png"), PictureCodec.EncodePng(App.Host.RenderScreen()));
        // Five runs give four rows, because the run played for the pictures belongs to "s4", who
        // was still signed in.
        Assert.Equal(4, GameObject.FindObjectOfType<LeaderboardManager>()!.Rows.Count);
    }
}
