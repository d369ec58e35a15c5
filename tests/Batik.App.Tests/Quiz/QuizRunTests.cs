/*
 * Tests a quiz run from the drawing of questions to the result screen, with no player signed in,
 * so a save shows up only as log lines. Open starts the app with either the shipped question bank
 * or a made-up pool and hands back the scene's QuizManager. The tests then press buttons, or call
 * Answer directly where several answers must fall within one frame. Time moves only with the
 * frames the host steps, which makes the displayed seconds exact.
 */
using Batik.App.Kernel;
using Batik.App.Quiz;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.Quiz;

/// <summary>The quiz run on its own (no backend): drawing, scoring, the end of a run and the pool edge cases.</summary>
public class QuizRunTests : IDisposable
{
    /// <summary>
    /// Null until the test starts a host, through Open or by itself; Dispose copes with a test that
    /// never got that far.
    /// </summary>
    private AppTestHost? _t;

    /// <summary>
    /// Runs before each test, so the scene names are known before a host loads one.
    /// </summary>
    public QuizRunTests() => BatikScenes.RegisterAll();

    public void Dispose() => _t?.Dispose();

    /// <summary>
    /// Even numbers are true statements and odd ones false, so a pool of two or more holds both
    /// kinds. Pool(0) gives an empty list.
    /// </summary>
    private static List<QuizQuestion> Pool(int n) => Enumerable.Range(1, n)
        .Select(i => new QuizQuestion { id = $"t{i:00}", topic = "motif", statement = $"Pernyataan uji nomor {i}.", correctAnswer = i % 2 == 0, explanation = "Penjelasan." })
        .ToList();

    /// <summary>
    /// Without a pool the regular quiz scene is loaded by name, which reads the shipped bank; with
    /// one, the scene is built around that pool. The frame lets the scene start before its manager
    /// is looked up.
    /// </summary>
    private QuizManager Open(List<QuizQuestion>? pool = null)
    {
        if (pool == null)
        {
            _t = new AppTestHost();
            _t.Host.LoadScene(SceneNames.Quiz);
        }
        else _t = new AppTestHost(_ => QuizScene.Build(pool));
        _t.Host.Step();
        return QuizPlayer.Manager;
    }

    [Fact]
    public void TheShippedBankLoadsAndARunAsksFiveDistinctQuestions()
    {
        var bank = QuizQuestionBank.Load(QuizQuestionBank.DefaultPath);
        Assert.True(bank.Count >= 30);
        Assert.All(bank, q => Assert.False(string.IsNullOrWhiteSpace(q.explanation)));

        var quiz = Open();
        Assert.Equal(bank.Count, quiz.allQuests.Length);
        Assert.True(_t!.Host.IsVisible("Instruction_Panel"));
        Assert.Equal("Score: 0", _t.Host.TextOf("Score_Text"));
        Assert.Equal("Time: 0s", _t.Host.TextOf("Time_Text"));
        _t.Host.ClickObject("Start_Button");
        Assert.False(_t.Host.IsVisible("Instruction_Panel"));
        // Distinct shows that no question is drawn twice.
        Assert.Equal(5, quiz.selectedQuests.Distinct().Count());
        Assert.Equal("Soal 1 dari 5", _t.Host.TextOf("Progress_Text"));
        Assert.Single(quiz.allQuests, q => q.ActiveSelf);
    }

    [Theory]
    [InlineData(5, 100)]
    [InlineData(3, 60)]
    [InlineData(0, 0)]
    public void EachRightAnswerScoresTwentyAndTheResultScreenShowsScoreAndTime(int right, int expected)
    {
        Open(Pool(8));
        // A null scene plays the one already open; loading by name would replace the pool of eight
        // with the shipped bank.
        var quiz = QuizPlayer.Play(_t!.Host, right, 83.456, scene: null);
        Assert.Equal(expected, quiz.score);
        Assert.True(_t.Host.IsVisible("FinalReport_Panel"));
        Assert.Equal($"Final Score: {expected}", _t.Host.TextOf("Final_Score_Text"));
        // The screen rounds 83.456 to 83.46, whereas the value sent to the backend is cut off at
        // 8345.
        Assert.Equal("Total Time: 83.46s", _t.Host.TextOf("Final_Time_Text"));
        Assert.Equal(5, quiz.Answers.Count);
        Assert.All(quiz.allQuests, q => Assert.False(q.ActiveSelf));
        // Not signed in: the save is refused with its logged error, once.
        Assert.Equal(1, _t.Host.LogCount("[SaveUserData] GAGAL kirim statistik: belum login PlayFab (PlayFabId kosong)."));
        // One verdict for each question asked, not for each of the eight in the pool.
        Assert.Equal(5, GameObject.FindObjectsOfType<Text>().Count(t => t.GameObject.Name.EndsWith("_Verdict")));
    }

    /// <summary>
    /// A null json leaves the file unwritten. In the last case the entry with a blank statement is
    /// skipped and the valid one kept, so a single bad question does not empty the bank.
    /// </summary>
    [Theory]
    [InlineData(null, "tidak ditemukan")]
    [InlineData("{\"questions\": [", "rusak")]
    [InlineData("{\"questions\": [{\"id\": \"a\", \"statement\": \" \"}, {\"id\": \"b\", \"statement\": \"Batik tulis memakai canting.\", \"correctAnswer\": true}]}", null)]
    public void ABankFileThatIsMissingOrBrokenGivesAnEmptyPool(string? json, string? error)
    {
        // The host comes first, since it supplies the data folder and captures the log lines
        // checked below.
        _t = new AppTestHost();
        var path = Path.Combine(_t.DataDir, "questions.json");
        if (json != null) File.WriteAllText(path, json);
        var bank = QuizQuestionBank.Load(path);
        if (error != null)
        {
            Assert.Empty(bank);
            Assert.True(_t.Host.LogContains("[QuizQuestionBank] Bank soal " + error));
        }
        else Assert.Equal("b", Assert.Single(bank).id);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 12.345 seconds is 1234.5 hundredths and is sent as
    /// 1234.
    /// </summary>
    [Theory]
    [InlineData(83.456f, 8345)]
    [InlineData(12.345f, 1234)]
    [InlineData(45.2f, 4520)]
    [InlineData(38.75f, 3875)]
    public void TimesAreSentInHundredthsTruncated(float seconds, int hundredths) => Assert.Equal(hundredths, Manager.BestTimeInt(seconds));

    [Fact]
    public void TheTimeShownIsTheTimeSaved()
    {
        var quiz = Open(Pool(5));
        // Zero-length frames keep the clock still, so only the two frames below add time.
        _t!.Host.FrameSeconds = 0;
        quiz.StartQuiz();
        // Two frames whose sum lies just below 83.455 in double but rounds above it as a float.
        foreach (float frame in new[] { 83f, 0.45499998f }) { _t.Host.FrameSeconds = frame; _t.Host.Step(); }
        // No frame runs between the answers, so the run ends at the time just built up.
        for (int i = 0; i < 5; i++) quiz.Answer(true);

        Assert.True(quiz.HasEnded);
        string shown = _t.Host.TextOf("Final_Time_Text");
        // Cuts the "Total Time: " prefix and the closing "s" from the label; the remaining digits
        // must match those in the save log.
        Assert.True(_t.Host.LogContains("[Manager] DebugForceSaveFromQuiz score=" + quiz.score + ", time=" + shown["Total Time: ".Length..^1]),
            shown + " | " + string.Join(" | ", _t.Host.LogLines.Where(l => l.Contains("DebugForceSaveFromQuiz"))));
    }

    [Fact]
    public void AQuestionWithoutQuestionDataNeverScores()
    {
        var quiz = Open(Pool(5));
        foreach (var q in quiz.allQuests) GameObject.Destroy(q.GetComponent<QuestionData>());
        _t!.Host.Step();
        _t.Host.ClickObject("Start_Button");
        // Alternating both buttons shows that neither true nor false counts as right when the
        // question data is gone.
        for (int i = 0; i < 5; i++) _t.Host.ClickObject(i % 2 == 0 ? "Benar_Button" : "Salah_Button");
        Assert.True(quiz.HasEnded);
        Assert.Equal(0, quiz.score);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ASmallPoolIsAskedInFull(int size)
    {
        var quiz = Open(Pool(size));
        _t!.Host.ClickObject("Start_Button");
        // Pools below five are asked completely, and the progress text counts to the pool's size
        // instead of five.
        Assert.Equal(size, quiz.selectedQuests.Distinct().Count());
        Assert.Equal($"Soal 1 dari {size}", _t.Host.TextOf("Progress_Text"));
        Assert.True(_t.Host.LogContains($"[QuizManager] Bank soal hanya berisi {size} soal"));
        for (int i = 0; i < size; i++) _t.Host.ClickObject("Benar_Button");
        Assert.True(quiz.HasEnded);
        Assert.Equal(1, _t.Host.LogCount("[SaveUserData] Kepanggil!"));
    }

    [Fact]
    public void AnEmptyPoolEndsAtOnceAndSavesNothing()
    {
        var quiz = Open(Pool(0));
        _t!.Host.ClickObject("Start_Button");
        Assert.True(quiz.HasEnded);
        Assert.True(_t.Host.IsVisible("FinalReport_Panel"));
        Assert.Equal("Final Score: 0", _t.Host.TextOf("Final_Score_Text"));
        Assert.True(_t.Host.LogContains("[QuizManager] Bank soal kosong: kuis langsung diakhiri."));
        // The save must not even be attempted, unlike in a normal run, where it is called and then
        // refused.
        Assert.Equal(0, _t.Host.LogCount("[SaveUserData] Kepanggil!"));
    }

    [Fact]
    public void AnswersAfterTheEndAndASecondTapOnTheLastQuestionAreIgnored()
    {
        var quiz = Open(Pool(6));
        quiz.Answer(true); // before the start
        _t!.Host.ClickObject("Start_Button");
        for (int i = 0; i < 4; i++) _t.Host.ClickObject("Benar_Button");
        bool truth = QuizPlayer.CurrentQuestion.correctAnswer;
        // The four answers above score differently from draw to draw, so only the gain from here
        // on can be checked.
        int before = quiz.score;
        // Two taps reach the last question before the frame hides it.
        quiz.Answer(truth);
        quiz.Answer(truth);
        _t.Host.Step();
        quiz.Answer(truth);
        quiz.StartQuiz();
        _t.Host.Step(2);

        Assert.True(quiz.HasEnded);
        // Only the first of the two taps counts, adding 20 once, and StartQuiz after the end does
        // not begin a new run.
        Assert.Equal(before + 20, quiz.score);
        Assert.Equal(5, quiz.Answers.Count);
        Assert.Equal(1, _t.Host.LogCount("[SaveUserData] Kepanggil!"));
        // The three ignored answers are the one before the start, the second tap and the one after
        // the end.
        Assert.Equal(3, _t.Host.LogCount("[QuizManager] Jawaban diabaikan"));
        Assert.True(_t.Host.IsVisible("FinalReport_Panel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackLeavesForTheLobby(bool escape)
    {
        Open(Pool(5));
        if (escape) _t!.Host.PressKey(Batik.Engine.Input.Key.Escape);
        else _t!.Host.ClickObject("Back_Button");
        // The scene change is checked only after a further frame, for the key and the button
        // alike.
        _t.Host.Step();
        Assert.Equal(SceneNames.Lobby, SceneManager.ActiveSceneName);
    }
}
