using System.Globalization;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Quiz;

/// <summary>
/// Runs one timed quiz: draws up to five distinct questions from the pool, scores each answer (20 points for a
/// right one), and at the end shows the result and hands it to the saver once.
/// </summary>
public sealed class QuizManager : Component
{
    public const int QuestionsPerRun = 5;
    public const int PointsPerRightAnswer = 20;

    public GameObject? instructionPanel;
    public GameObject? finalReportPanel;
    public Text? finalScoreText;
    public Text? finalTimeText;
    public GameObject[] allQuests = Array.Empty<GameObject>();
    public List<GameObject> selectedQuests = new();
    public int currentIndex;
    public Text? scoreText;
    public Text? timeText;
    public int score;
    public double startTime;
    public bool isQuizActive;
    public Manager? playfabSaver;

    /// <summary>Optional: "Soal 2 dari 5" and a bar whose width follows the progress.</summary>
    public Text? progressText;
    public RectTransform? progressFill;

    /// <summary>Optional: fills the result screen's message and review of the answers.</summary>
    public QuizResultView? resultView;

    public Random random = Random.Shared;

    private readonly List<QuizAnswer> _answers = new();
    private bool _started;
    private bool _ended;

    public IReadOnlyList<QuizAnswer> Answers => _answers;
    public bool HasEnded => _ended;
    public double ElapsedSeconds { get; private set; }

    protected override void Start()
    {
        foreach (var q in allQuests) q?.SetActive(false);
        finalReportPanel?.SetActive(false);
        instructionPanel?.SetActive(true);
        score = 0;
        if (scoreText != null) scoreText.Value = "Score: 0";
        if (timeText != null) timeText.Value = "Time: 0s";
        UpdateProgress();
    }

    public void StartQuiz()
    {
        // The start button is hidden after one press; a second call must not restart a running clock.
        if (_started) return;
        _started = true;
        instructionPanel?.SetActive(false);
        PickRandomQuests();
        currentIndex = 0;
        startTime = Time.TimeAsDouble;
        isQuizActive = true;
        ShowNextQuest();
    }

    public void Answer(bool isTrue)
    {
        // After the end (or a second tap on the last question) there is no current question left to answer.
        if (!isQuizActive || currentIndex >= selectedQuests.Count)
        {
            Log.Info("[QuizManager] Jawaban diabaikan: kuis tidak sedang berjalan.");
            return;
        }
        var data = selectedQuests[currentIndex].GetComponent<QuestionData>();
        bool scored = data != null && isTrue == data.correctAnswer;
        if (scored)
        {
            score += PointsPerRightAnswer;
            if (scoreText != null) scoreText.Value = "Score: " + score.ToString(CultureInfo.InvariantCulture);
        }
        _answers.Add(new QuizAnswer(data, isTrue, scored));
        currentIndex++;
        ShowNextQuest();
    }

    public void BackToMainMenu() => SceneManager.LoadScene(SceneNames.Lobby);

    internal void PickRandomQuests()
    {
        selectedQuests.Clear();
        var candidates = Enumerable.Range(0, allQuests.Length).Where(i => allQuests[i] != null).ToList();
        int count = Math.Min(QuestionsPerRun, candidates.Count);
        if (candidates.Count == 0)
            Log.Warning("[QuizManager] Bank soal kosong: kuis langsung diakhiri.");
        else if (count < QuestionsPerRun)
            Log.Warning($"[QuizManager] Bank soal hanya berisi {count} soal; semuanya dipakai.");
        for (int i = 0; i < count; i++)
        {
            int pick = random.Next(candidates.Count);
            selectedQuests.Add(allQuests[candidates[pick]]);
            candidates.RemoveAt(pick);
        }
    }

    internal void ShowNextQuest()
    {
        foreach (var q in allQuests) q?.SetActive(false);
        if (currentIndex < selectedQuests.Count)
        {
            selectedQuests[currentIndex].SetActive(true);
            UpdateProgress();
        }
        else EndQuiz();
    }

    protected override void Update()
    {
        if (isQuizActive && timeText != null) timeText.Value = "Time: " + Seconds(Time.TimeAsDouble - startTime) + "s";
    }

    internal void EndQuiz()
    {
        if (_ended) return;
        _ended = true;
        isQuizActive = false;
        foreach (var q in allQuests) q?.SetActive(false);
        finalReportPanel?.SetActive(true);
        // The saver takes a float: show that same value so the screen and the stored time never differ by a hundredth.
        float elapsed = (float)(Time.TimeAsDouble - startTime);
        ElapsedSeconds = elapsed;
        if (timeText != null) timeText.Value = "Time: " + Seconds(elapsed) + "s";
        if (finalScoreText != null) finalScoreText.Value = "Final Score: " + score.ToString(CultureInfo.InvariantCulture);
        if (finalTimeText != null) finalTimeText.Value = "Total Time: " + Seconds(elapsed) + "s";
        UpdateProgress();
        resultView?.Show(score, selectedQuests.Count * PointsPerRightAnswer, _answers);

        // A run without questions is no result: saving it would overwrite the player's last one with 0.
        if (selectedQuests.Count == 0)
        {
            Log.Warning("[QuizManager] Tidak ada soal yang dijawab; hasil tidak disimpan.");
            return;
        }
        if (playfabSaver != null) playfabSaver.DebugForceSaveFromQuiz(score, elapsed);
        else Log.Error("[QuizManager] playfabSaver belum di-assign (drag GameManager ke field ini).");
    }

    private void UpdateProgress()
    {
        int total = selectedQuests.Count > 0 ? selectedQuests.Count : QuestionsPerRun;
        int shown = _ended ? total : Math.Min(currentIndex + 1, total);
        if (progressText != null)
            progressText.Value = _ended ? "Selesai" : !_started ? $"{total} soal" : $"Soal {shown} dari {total}";
        if (progressFill != null)
        {
            float done = _ended ? 1f : _started ? currentIndex / (float)total : 0f;
            progressFill.AnchorMax = new System.Numerics.Vector2(done, 1);
        }
    }

    internal static string Seconds(double seconds) => seconds.ToString("F2", CultureInfo.InvariantCulture);
}
