using Batik.App.Backend;
using Batik.App.Quiz;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.UI;

namespace Batik.App.Tests.Quiz;

/// <summary>Drives the quiz scene as a player would, and waits for backend answers, for the quiz and leaderboard tests.</summary>
internal static class QuizPlayer
{
    public static QuizManager Manager => GameObject.FindObjectOfType<QuizManager>()!;

    public static QuestionData CurrentQuestion => GameObject.FindObjectOfType<QuestionData>()!;

    /// <summary>
    /// Plays one run through the buttons: the first <paramref name="right"/> answers right, the rest wrong, with
    /// exactly <paramref name="seconds"/> of game time between the start and the last answer. A null scene plays the one open.
    /// </summary>
    public static QuizManager Play(HeadlessHost host, int right, double seconds, string? scene = "7_Quiz_Game")
    {
        if (scene != null) host.LoadScene(scene);
        float frame = host.FrameSeconds;
        host.FrameSeconds = 0;
        try
        {
            host.Step();
            host.ClickObject("Start_Button");
            host.FrameSeconds = (float)seconds;
            host.Step();
            host.FrameSeconds = 0;
            var quiz = Manager;
            for (int i = 0; i < quiz.selectedQuests.Count; i++)
            {
                bool truth = CurrentQuestion.correctAnswer;
                bool answer = i < right ? truth : !truth;
                host.ClickObject(answer ? "Benar_Button" : "Salah_Button");
            }
            Assert.True(quiz.HasEnded);
            return quiz;
        }
        finally { host.FrameSeconds = frame; }
    }

    /// <summary>Waits for both backend answers of a save.</summary>
    public static void AwaitSaved(HeadlessHost host, int saves = 1)
    {
        Assert.True(host.RunUntil(() => host.LogCount("[SubmitQuizScore] SUKSES!") >= saves && host.LogCount("[UpdateUserData] SUKSES!") >= saves, 20),
            "the result was not saved: " + string.Join(" | ", host.LogLines.Where(l => l.Contains("GAGAL") || l.Contains("error"))));
    }

    /// <summary>Runs a backend call and waits for its one answer.</summary>
    public static T Await<T>(HeadlessHost host, Action<Action<T>, Action<BackendError>> call) where T : class
    {
        T? ok = null; BackendError? err = null;
        call(v => ok = v, e => err = e);
        Assert.True(host.RunUntil(() => ok != null || err != null, 20), "no answer");
        Assert.True(err == null, err?.GenerateErrorReport());
        return ok!;
    }

    public static void AwaitDone(HeadlessHost host, Action<Action, Action<BackendError>> call)
        => Await<object>(host, (s, e) => call(() => s(new object()), e));

    /// <summary>Signs in a fresh player by a custom id, optionally with a display name.</summary>
    public static string SignInNewPlayer(HeadlessHost host, string customId, string? displayName = null)
    {
        var client = GameBackendClient.Instance;
        client.ForgetAllCredentials();
        var login = Await<Batik.App.Backend.Models.LoginResult>(host, (s, e) => client.LoginWithCustomId(customId, true, s, e));
        if (displayName != null) Await<string>(host, (s, e) => client.UpdateUserTitleDisplayName(displayName, s, e));
        return login.PlayFabId;
    }
}
