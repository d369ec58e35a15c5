using System.Globalization;
using Batik.App.Backend;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Quiz;

/// <summary>
/// The quiz scene's game manager: saves a quiz result for the signed-in player (the "SubmitQuizScore" server
/// function keeps the best score and time as a pair; user data keeps the latest run). It also runs the older
/// fixed-sequence quiz on its own when its level objects are set.
/// </summary>
public sealed class Manager : ContextComponent
{
    public const int PointsPerRightAnswer = 10;

    public GameObject[] Levels = Array.Empty<GameObject>();
    public GameObject? Instruction;
    public GameObject? Quest1;
    public GameObject? FinalReport;
    public Text? scoreText;
    public Text? timeText;
    public Text? finalScoreText;
    public Text? finalTimeText;
    /// <summary>Tells whether the result reached the backend; a failed save is said here, with the retry button.</summary>
    public Text? saveStatusText;
    public Button? retrySaveButton;
    public int currentLevel;
    public int score;
    public double startTime;
    public bool isQuizActive;

    private bool _ended;

    public const string SavingMessage = "Menyimpan hasil…";
    public const string SavedMessage = "Hasil tersimpan.";
    public const string SaveFailedMessage = "Hasil belum tersimpan. Cek koneksi, lalu simpan ulang.";

    // The result of the last save, kept so that a failed one can be sent again as it was.
    private (int Score, float Time)? _pendingSave;
    private int _saveCallsOpen;
    private bool _saveFailed;

    private GameBackendClient Backend => Context.Backend;

    protected override void Start()
    {
        Log.Info("===MANAGER QUIZ AKTIF===");
        Log.Info("PlayFabId di Start Quiz: " + Backend.PlayFabId);
        if (scoreText != null) scoreText.Value = "Your Score: 0";
        if (timeText != null) timeText.Value = "Time: 0s";
        FinalReport?.SetActive(false);
        retrySaveButton?.OnClick.AddListener(RetrySave);
        ShowSaveState("", retry: false);
    }

    // --- the older flow ------------------------------------------------------

    public void ShowQuest1()
    {
        if (isQuizActive || _ended) return;
        Quest1?.SetActive(true);
        Instruction?.SetActive(false);
        currentLevel = Quest1 != null ? Math.Max(0, Array.IndexOf(Levels, Quest1)) : 0;
        startTime = Time.TimeAsDouble;
        isQuizActive = true;
    }

    public void CorrectAnswer()
    {
        if (!isQuizActive) return;
        score += PointsPerRightAnswer;
        if (scoreText != null) scoreText.Value = "Your Score: " + score.ToString(CultureInfo.InvariantCulture);
        if (AtLastLevel) { EndQuiz(); return; }
        Log.Info("Correct answer! Moving to next level.");
        Advance();
    }

    public void IncorrectAnswer()
    {
        if (!isQuizActive) return;
        Log.Info("Incorrect answer! Moving to next level.");
        if (AtLastLevel) { EndQuiz(); return; }
        Advance();
    }

    private bool AtLastLevel => currentLevel >= Levels.Length - 1;

    private void Advance()
    {
        Levels[currentLevel]?.SetActive(false);
        currentLevel++;
        Levels[currentLevel]?.SetActive(true);
    }

    protected override void Update()
    {
        if (isQuizActive && timeText != null) timeText.Value = "Time: " + QuizManager.Seconds(Time.TimeAsDouble - startTime) + "s";
    }

    public void EndQuiz()
    {
        if (_ended) return;
        _ended = true;
        Log.Info("=== ENDQUIZ DIPANGGIL DARI MANAGER INI ===");
        isQuizActive = false;
        if (currentLevel < Levels.Length) Levels[currentLevel]?.SetActive(false);
        FinalReport?.SetActive(true);
        // Saved as a float: show that same value.
        float elapsed = (float)(Time.TimeAsDouble - startTime);
        string shown = QuizManager.Seconds(elapsed);
        if (finalScoreText != null) finalScoreText.Value = "Final Score: " + score.ToString(CultureInfo.InvariantCulture);
        if (finalTimeText != null) finalTimeText.Value = "Final Time: " + shown + "s";
        SaveUserData(score, elapsed);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Final Score: {score}"));
        Log.Info("Completion Time: " + shown + " seconds");
    }

    public void OnLobby() => SceneManager.LoadScene(SceneNames.Lobby);

    // --- saving --------------------------------------------------------------

    /// <summary>The entry the timed quiz uses to save its result.</summary>
    public void DebugForceSaveFromQuiz(int finalScore, float totalTime)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Manager] DebugForceSaveFromQuiz score={finalScore}, time={totalTime:F2}"));
        SaveUserData(finalScore, totalTime);
    }

    public void SaveUserData(int score, float time)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[SaveUserData] Kepanggil! score={score}, time={time:F2}"));
        Log.Info("PlayFabId saat save: " + Backend.PlayFabId);
        if (string.IsNullOrEmpty(Backend.PlayFabId))
        {
            Log.Error("[SaveUserData] GAGAL kirim statistik: belum login PlayFab (PlayFabId kosong).");
            return;
        }
        _pendingSave = (score, time);
        BeginSave();
        int bestTimeInt = BestTimeInt(time);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[STATS SEND] HighScore={score}, BestTimeInt={bestTimeInt}"));

        Backend.ExecuteCloudScript("SubmitQuizScore", new { score, bestTimeInt },
            result =>
            {
                if (result.Error != null) Log.Error("[SubmitQuizScore] CloudScript error: " + result.Error.Message);
                else Log.Info("[SubmitQuizScore] SUKSES! " + (result.FunctionResult?.GetRawText() ?? "null"));
                EndSaveCall(failed: result.Error != null);
            },
            error =>
            {
                Log.Error("[SubmitQuizScore] GAGAL: " + error.GenerateErrorReport());
                EndSaveCall(failed: true);
            },
            generatePlayStreamEvent: true);

        var data = new Dictionary<string, string>
        {
            ["HighScore"] = score.ToString(CultureInfo.InvariantCulture),
            ["BestTime"] = time.ToString("F2", CultureInfo.InvariantCulture),
        };
        Backend.UpdateUserData(data,
            () =>
            {
                Log.Info("[UpdateUserData] SUKSES!");
                EndSaveCall(failed: false);
            },
            error =>
            {
                Log.Error("[UpdateUserData] GAGAL: " + error.GenerateErrorReport());
                EndSaveCall(failed: true);
            });
    }

    /// <summary>Whether a save is waiting for the backend.</summary>
    public bool IsSaving => _saveCallsOpen > 0;

    /// <summary>Sends the last result again after a failed save; both writes keep their meaning when repeated.</summary>
    public void RetrySave()
    {
        if (IsSaving || !_saveFailed || _pendingSave is not { } pending) return;
        SaveUserData(pending.Score, pending.Time);
    }

    private void BeginSave()
    {
        _saveCallsOpen = 2;
        _saveFailed = false;
        ShowSaveState(SavingMessage, retry: false);
    }

    private void EndSaveCall(bool failed)
    {
        if (!IsAlive) return;
        _saveFailed |= failed;
        if (--_saveCallsOpen > 0) return;
        ShowSaveState(_saveFailed ? SaveFailedMessage : SavedMessage, retry: _saveFailed);
    }

    private void ShowSaveState(string message, bool retry)
    {
        if (saveStatusText != null)
        {
            saveStatusText.Value = message;
            saveStatusText.Color = _saveFailed ? BatikTheme.Mengkudu : BatikTheme.Sogan;
        }
        retrySaveButton?.GameObject.SetActive(retry);
    }

    /// <summary>Hundredths of a second, truncated towards zero (12.345 s gives 1234).</summary>
    public static int BestTimeInt(float seconds)
    {
        // Through double so that e.g. 45.2f (45.2000008) still gives 4520 rather than a float rounding step lower.
        double hundredths = Math.Truncate((double)seconds * 100.0);
        return hundredths >= int.MaxValue ? int.MaxValue : (int)hundredths;
    }
}
