/*
 * Drives Manager through its fixed run of levels by calling its methods directly, with no backend
 * and no signed-in player. The constructor builds a bare scene holding three hidden levels and the
 * labels Manager writes to, then runs one frame. xUnit creates the class anew for each test, so
 * score, clock and log start fresh.
 */
using Batik.App.Kernel;
using Batik.App.Quiz;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.Quiz;

/// <summary>The game manager's older fixed-sequence quiz, which runs on its own.</summary>
public class ManagerFlowTests : IDisposable
{
    private readonly AppTestHost _t;
    /// <summary>
    /// Assigned inside the scene callback, so it is usable only once the constructor has finished.
    /// </summary>
    private Manager _manager = null!;

    public ManagerFlowTests()
    {
        _t = new AppTestHost(_ =>
        {
            var root = UiFactory.Canvas("MainCanvas", BatikTheme.Default).RectTransform;
            _manager = UiFactory.Rect(root, "GameManager").GameObject.AddComponent<Manager>();
            _manager.Levels = Enumerable.Range(1, 3).Select(i => { var l = UiFactory.Rect(root, "Level_" + i).GameObject; l.SetActive(false); return l; }).ToArray();
            // Quest1 is the first entry of Levels, so showing it puts the run at the start of the
            // array.
            _manager.Quest1 = _manager.Levels[0];
            _manager.Instruction = UiFactory.Rect(root, "Instruction").GameObject;
            _manager.FinalReport = UiFactory.Rect(root, "FinalReport").GameObject;
            _manager.scoreText = UiFactory.Label(root, "Score", "", BatikTheme.Default);
            _manager.timeText = UiFactory.Label(root, "Time", "", BatikTheme.Default);
            _manager.finalScoreText = UiFactory.Label(root, "FinalScore", "", BatikTheme.Default);
            _manager.finalTimeText = UiFactory.Label(root, "FinalTime", "", BatikTheme.Default);
        });
        // This frame lets Manager start up; the first assertions read the score text, hidden
        // report and log line it leaves behind.
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TenPointsPerRightAnswerOverEveryLevelInOrderThenOneSave()
    {
        Assert.Equal("Your Score: 0", _manager.scoreText!.Value);
        Assert.False(_manager.FinalReport!.ActiveSelf);
        Assert.True(_t.Host.LogContains("===MANAGER QUIZ AKTIF==="));

        _manager.ShowQuest1();
        Assert.True(_manager.Levels[0].ActiveSelf);
        Assert.False(_manager.Instruction!.ActiveSelf);
        // Five frames of half a second make 2.50 seconds. The answers follow without another
        // frame, so the final time is the same.
        _t.Host.FrameSeconds = 0.5f;
        _t.Host.Step(5);
        Assert.Equal("Time: 2.50s", _manager.timeText!.Value);
        _manager.CorrectAnswer();
        _manager.IncorrectAnswer();
        // A right and a wrong answer each move on by one level, from index 0 to 2.
        Assert.True(_manager.Levels[2].ActiveSelf);
        _manager.CorrectAnswer();
        _manager.CorrectAnswer(); // after the end

        // Two right answers at ten points each; the call after the end adds nothing.
        Assert.Equal(20, _manager.score);
        Assert.Equal("Your Score: 20", _manager.scoreText.Value);
        Assert.True(_manager.FinalReport.ActiveSelf);
        Assert.False(_manager.Levels[2].ActiveSelf);
        Assert.Equal("Final Score: 20", _manager.finalScoreText!.Value);
        Assert.Equal("Final Time: 2.50s", _manager.finalTimeText!.Value);
        Assert.Equal(1, _t.Host.LogCount("=== ENDQUIZ DIPANGGIL DARI MANAGER INI ==="));
        // Nobody is signed in, so the single save attempt shows up as one logged failure.
        Assert.Equal(1, _t.Host.LogCount("[SaveUserData] GAGAL kirim statistik"));
        Assert.True(_t.Host.LogContains("Completion Time: 2.50 seconds"));
    }

    [Theory]
    // A right answer on the last level ends without the "moving on" line; a wrong one always logs it.
    [InlineData("+++", 2, 0)]
    [InlineData("++-", 2, 1)]
    [InlineData("---", 0, 3)]
    public void AnswerLinesAreLoggedAsTheLevelsAdvance(string answers, int correctLines, int incorrectLines)
    {
        _manager.ShowQuest1();
        foreach (char a in answers)
            if (a == '+') _manager.CorrectAnswer(); else _manager.IncorrectAnswer();

        Assert.True(_manager.FinalReport!.ActiveSelf);
        // The count relies on matching case: "Incorrect answer!" holds the same words with a small
        // c, and "---" expects 0 here.
        Assert.Equal(correctLines, _t.Host.LogCount("Correct answer! Moving to next level."));
        Assert.Equal(incorrectLines, _t.Host.LogCount("Incorrect answer! Moving to next level."));
    }
}
