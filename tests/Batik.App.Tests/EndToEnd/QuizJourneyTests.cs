/*
 * Plays one full session as a player would: register, answer a quiz, read the result, open the
 * leaderboard, return to the lobby. PlayerJourney supplies the headless host, the registration and
 * the waits, and the test adds clicks and checks. The steps build on each other, since the
 * leaderboard row and the backend statistics come from the run played just before. The time on the
 * result screen is kept as text and compared with both.
 */
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Kernel;
using Batik.App.Leaderboard;
using Batik.App.Quiz;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.EndToEnd;

/// <summary>A registered player takes the quiz from the lobby and finds their run on the leaderboard.</summary>
public class QuizJourneyTests
{
    [Fact]
    public async Task AQuizFromTheLobbyIsSavedOnceAndListedOnTheLeaderboard()
    {
        await using var j = PlayerJourney.Start();
        var host = j.Host;
        j.RegisterThroughTheLobby("ayu@batik.id");
        // Kept so the end of the test can show that two scene changes left the same player signed
        // in.
        string playerId = GameBackendClient.Instance.PlayFabId;

        host.ClickObject("Quiz_Button");
        Assert.Equal(SceneNames.Quiz, SceneManager.ActiveSceneName);
        host.Step();

        // Quarter-second frames keep the clock exact, so the result and the leaderboard can be compared as shown.
        float frame = host.FrameSeconds;
        host.FrameSeconds = 0.25f;
        var quiz = GameObject.FindObjectOfType<QuizManager>()!;
        try
        {
            host.ClickObject("Start_Button");
            // The literal 5 in the progress text ties this loop to QuestionsPerRun: i = 0 expects
            // "Soal 1 dari 5".
            for (int i = 0; i < QuizManager.QuestionsPerRun; i++)
            {
                Assert.Equal($"Soal {i + 1} dari 5", quiz.progressText!.Value);
                host.AdvanceTime(2);
                bool truth = GameObject.FindObjectOfType<QuestionData>()!.correctAnswer;
                // Only the third question (i == 2) is answered wrongly, so four of five are right
                // and the score must be 80.
                bool answer = i == 2 ? !truth : truth;
                host.ClickObject(answer ? "Benar_Button" : "Salah_Button");
            }
        }
        finally { host.FrameSeconds = frame; }
        Assert.True(quiz.HasEnded);
        Assert.Equal("Final Score: 80", host.TextOf("Final_Score_Text"));
        string shownTime = host.TextOf("Final_Time_Text");
        Assert.StartsWith("Total Time: ", shownTime);
        shownTime = shownTime["Total Time: ".Length..];

        Assert.True(j.Run.WaitFor(() => host.LogContains("[SubmitQuizScore] SUKSES!") && host.LogContains("[UpdateUserData] SUKSES!")),
            "the result was not saved: " + j.Errors());
        j.Screenshot("3-quiz-result");
        // Ten more frames let a repeated submission reach the log before the counts demand exactly
        // one.
        host.Step(10);
        Assert.Equal(1, host.LogCount("[STATS SEND]"));
        Assert.Equal(1, host.LogCount("[SubmitQuizScore] SUKSES!"));

        host.ClickObject("Leaderboard_Button");
        Assert.Equal(SceneNames.Leaderboard, SceneManager.ActiveSceneName);
        var board = GameObject.FindObjectOfType<LeaderboardManager>()!;
        Assert.True(j.Run.WaitFor(() => board.IsDone), "the leaderboard did not finish: " + j.Errors());
        host.Step(2);
        var row = Assert.Single(board.Rows).GetComponent<PlayerEntry>()!;
        Assert.Equal(("1", "ayu", "80", shownTime), (row.rankText!.Value, row.usernameText!.Value, row.scoreText!.Value, row.timeText!.Value));
        Assert.True(host.IsVisible("Row_1"));
        j.Screenshot("3-leaderboard");

        // The backend holds the pair the leaderboard showed.
        List<StatisticValue>? stats = null;
        GameBackendClient.Instance.GetPlayerStatistics(new[] { "HighScore", "BestTime" }, s => stats = s, e => Assert.Fail(e.GenerateErrorReport()));
        Assert.True(j.Run.WaitFor(() => stats != null));
        Assert.Equal(80, stats!.Single(s => s.StatisticName == "HighScore").Value);
        // BestTime is held in hundredths of a second: 1234 becomes 12.34 and then "12.34s". The
        // invariant culture keeps the decimal point on machines that use a comma.
        Assert.Equal(shownTime, (stats.Single(s => s.StatisticName == "BestTime").Value / 100.0).ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + "s");

        host.ClickObject("Back_Button");
        Assert.Equal(SceneNames.Lobby, SceneManager.ActiveSceneName);
        Assert.True(j.Run.WaitForCanvas("User_BoardMenu"), j.Errors());
        Assert.False(j.Run.Visible("boardLogin"));
        Assert.Equal(playerId, GameBackendClient.Instance.PlayFabId);
        j.AssertNoErrors();
    }
}
