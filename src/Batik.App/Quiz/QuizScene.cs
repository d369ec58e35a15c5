/*
 * Builds the quiz screen in code and wires it to QuizManager, which runs the quiz, and Manager,
 * which saves the result. Build creates those two first, because the helpers below store their
 * texts, panels and button listeners in them. The instructions, the question cards and the final
 * report occupy the same area under the status bar, and QuizManager switches between them by
 * activating and deactivating their objects. Nothing here keeps score or time: the buttons only
 * call QuizManager, which writes back into the texts it was given.
 */
using System.Globalization;
using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Quiz;

/// <summary>
/// Builds "7_Quiz_Game": a question card per statement of the bank (with "Benar"/"Salah" buttons bound to
/// <see cref="QuizManager.Answer"/>), the instructions, the running score, progress and clock, and the result screen.
/// </summary>
public static class QuizScene
{
    private const float StatusTop = QuizScreenParts.HeaderHeight + 14, StatusHeight = 64;
    /// <summary>
    /// The header height plus 14 + 64 + 14, so 92 units below the header. The instructions,
    /// questions and report all start here, which lets them replace one another in place.
    /// </summary>
    private const float ContentTop = StatusTop + StatusHeight + 14;

    public static void Build(Scene scene, BatikContext context) => Build(QuizQuestionBank.Load(QuizQuestionBank.DefaultPath), context);

    /// <summary>The quiz over these questions, for the run in progress.</summary>
    public static QuizManager Build(IReadOnlyList<QuizQuestion> pool) => Build(pool, BatikContext.Current);

    public static QuizManager Build(IReadOnlyList<QuizQuestion> pool, BatikContext context)
    {
        var theme = BatikTheme.Default;
        var root = QuizScreenParts.Backdrop(theme, "MainCanvas");

        var saverObject = UiFactory.Rect(root, "GameManager");
        var saver = saverObject.GameObject.AddComponent<Manager>();
        saver.context = context;
        var quiz = UiFactory.Rect(root, "QuizManager").GameObject.AddComponent<QuizManager>();
        // Has to be set before BuildFinalReport runs, since that passes this saver on to
        // BuildSaveStatus. EndQuiz later hands the result to it.
        quiz.playfabSaver = saver;

        // The back arrow and Esc ask first while a run is under way: one slip would throw away its clock and answers.
        LeaveConfirmation? leave = null;
        // The lambda captures the variable, not its present value, so the header can be built
        // before the confirmation exists. Until leave is assigned further down, a press does
        // nothing.
        QuizScreenParts.Header(root, theme, "Kuis Batik", "Benar atau salah? Uji pengetahuanmu", () => leave?.Request());
        BuildStatus(root, theme, quiz);

        // The same cap that PickRandomQuests applies, so the instructions promise the number
        // really asked: a pool of 3 gives 3, a pool of 40 gives 5.
        int perRun = Math.Min(QuizManager.QuestionsPerRun, pool.Count);
        quiz.instructionPanel = BuildInstructions(root, theme, quiz, perRun);
        var quests = new List<GameObject>();
        // The whole pool gets cards, not just five, because the draw happens later, in StartQuiz,
        // and picks from allQuests.
        foreach (var q in pool) quests.Add(BuildQuestion(root, theme, quiz, q));
        quiz.allQuests = quests.ToArray();
        quiz.finalReportPanel = BuildFinalReport(root, theme, quiz);
        // The running state is passed as a function, so it is read when needed: isQuizActive is
        // false before StartQuiz and again after EndQuiz, and there is then no run to lose.
        leave = LeaveConfirmation.AddTo(root, "QuizLeave_Panel", "Tinggalkan kuis?",
            "Kuis ini belum selesai: jawaban dan waktunya tidak disimpan.", "Tinggalkan", () => quiz.isQuizActive, quiz.BackToMainMenu);
        return quiz;
    }

    /// <summary>
    /// Creates the bar that stays above the changing cards. The texts set here are only starting
    /// values: QuizManager rewrites them in Start, Answer, Update and UpdateProgress.
    /// </summary>
    private static void BuildStatus(RectTransform root, UiTheme theme, QuizManager quiz)
    {
        var bar = UiFactory.Panel(root, "Status_Panel", theme, theme.Surface, shadow: true);
        QuizScreenParts.Band(bar.RectTransform, StatusTop, StatusHeight);
        bar.RaycastTarget = false;
        quiz.progressText = UiFactory.Label(bar.Transform, "Progress_Text", "", theme, TextStyle.Body, theme.Ink);
        quiz.progressText.RectTransform.Place(new Vector2(0, 1), new Vector2(150, 30), new Vector2(16, -8));
        quiz.progressText.Bold = true; quiz.progressText.Wrap = false;
        quiz.scoreText = QuizScreenParts.Chip(bar.Transform, "Score_Text", "Score: 0", theme, BatikTheme.SogaGold.WithAlpha(70), BatikTheme.Sogan,
            new Vector2(1, 1), new Vector2(104, 30), new Vector2(-152, -8));
        quiz.timeText = QuizScreenParts.Chip(bar.Transform, "Time_Text", "Time: 0s", theme, theme.Ink, theme.OnDark,
            new Vector2(1, 1), new Vector2(134, 30), new Vector2(-12, -8));

        var track = UiFactory.Panel(bar.Transform, "Progress_Track", theme, theme.SurfaceAlt, radius: 4);
        track.RectTransform.AnchorMin = new Vector2(0, 0); track.RectTransform.AnchorMax = new Vector2(1, 0);
        track.RectTransform.Pivot = new Vector2(0.5f, 0);
        // With the anchors spread across the full width, -32 leaves 16 units free on both sides;
        // the track is 8 high and sits 12 above the bar's lower edge.
        track.RectTransform.SizeDelta = new Vector2(-32, 8); track.RectTransform.AnchoredPosition = new Vector2(0, 12);
        track.RaycastTarget = false;
        var fill = UiFactory.Panel(track.Transform, "Progress_Fill", theme, BatikTheme.Leaf, radius: 4);
        fill.RectTransform.Stretch();
        // The right anchor is the progress itself: UpdateProgress sets its x to the share of
        // answered questions, so 2 of 5 gives 0.4 of the track. It starts at 0, an empty bar, and
        // must be set after Stretch, which spreads the anchors over the whole track.
        fill.RectTransform.AnchorMax = new Vector2(0, 1);
        fill.RaycastTarget = false;
        quiz.progressFill = fill.RectTransform;
    }

    private static GameObject BuildInstructions(RectTransform root, UiTheme theme, QuizManager quiz, int perRun)
    {
        var card = UiFactory.Panel(root, "Instruction_Panel", theme, theme.Surface, shadow: true);
        QuizScreenParts.Below(card.RectTransform, ContentTop, 40);
        Banner(card.RectTransform, theme, BatikTheme.Sogan, 150);
        var title = UiFactory.Label(card.Transform, "Instruction_Title", "Siap menguji pengetahuan batikmu?", theme, TextStyle.Heading, theme.Ink, TextAnchor.UpperCenter);
        QuizScreenParts.Band(title.RectTransform, 172, 64, 22);
        // The points come from the constant that Answer adds, so text and scoring stay in step.
        // With an empty bank the start button still works: StartQuiz draws nothing, ShowNextQuest
        // goes straight to EndQuiz, and the report opens without a save.
        string rules = perRun > 0
            ? $"• Ada {perRun} pernyataan tentang batik, diambil acak.\n" +
              "• Tekan Benar atau Salah untuk setiap pernyataan.\n" +
              $"• Jawaban benar bernilai {QuizManager.PointsPerRightAnswer} poin.\n" +
              "• Waktu berjalan sejak kamu menekan Mulai: skor sama, yang tercepat menang!"
            : "Bank soal sedang kosong. Kamu tetap bisa menekan Mulai, tetapi tidak ada soal yang ditanyakan.";
        var body = UiFactory.Label(card.Transform, "Instruction_Text", rules, theme, TextStyle.Body, theme.Ink, TextAnchor.UpperLeft);
        QuizScreenParts.Band(body.RectTransform, 246, 210, 26);
        body.LineSpacing = 1.15f;
        var start = UiFactory.Button(card.Transform, "Start_Button", "Mulai Kuis →", theme);
        var rt = (RectTransform)start.Transform;
        rt.Place(new Vector2(0.5f, 0), new Vector2(300, 58), new Vector2(0, 28), new Vector2(0.5f, 0));
        // No guard is needed against repeated presses, as StartQuiz ignores calls after the first
        // and hides this panel.
        start.OnClick.AddListener(quiz.StartQuiz);
        return card.GameObject;
    }

    /// <summary>
    /// Builds the card for one statement and returns its object, which is what QuizManager draws,
    /// shows and hides.
    /// </summary>
    private static GameObject BuildQuestion(RectTransform root, UiTheme theme, QuizManager quiz, QuizQuestion question)
    {
        // The id only serves to name the object. Questions without one share the name "Quest_q",
        // which does no harm here because QuizManager holds the cards by reference.
        string id = question.id.Length > 0 ? question.id : "q";
        var card = UiFactory.Panel(root, "Quest_" + id, theme, theme.Surface, shadow: true);
        QuizScreenParts.Below(card.RectTransform, ContentTop, 40);
        // Must sit on the card object itself, because Answer looks for it there with GetComponent.
        // Without it an answer would count as wrong, and its review card would show no statement.
        var data = card.GameObject.AddComponent<QuestionData>();
        data.correctAnswer = question.correctAnswer;
        data.statement = question.statement;
        data.explanation = question.explanation;

        var (label, colour) = Topic(question.topic);
        var banner = Banner(card.RectTransform, theme, colour, 130);
        // The chip widens with its label, 10 units a character plus 36, but is at least 110 wide:
        // "Motif" comes to 86 and gets 110, "Alat membatik" comes to 166.
        QuizScreenParts.Chip(banner.Transform, "Topic_Text", label, theme, theme.Surface, colour,
            new Vector2(0, 0), new Vector2(Math.Max(110, label.Length * 10 + 36), 32), new Vector2(16, 14));

        var statement = UiFactory.Label(card.Transform, "Statement_Text", question.statement, theme, TextStyle.Heading, theme.Ink, TextAnchor.MiddleCenter);
        statement.RectTransform.Stretch();
        // Keeps the statement clear of its neighbours: the top 150 units hold the 130 high banner,
        // and the bottom 170 hold the buttons (up to 96) and the question line (112 to 138).
        statement.RectTransform.OffsetMin = new Vector2(24, 170); statement.RectTransform.OffsetMax = new Vector2(-24, -150);
        statement.Bold = false; statement.FontSize = 24; statement.LineSpacing = 1.15f;
        // Long statements may shrink from 24 down to 15 to fit the space left between banner and
        // buttons.
        statement.AutoSize = true; statement.MaxSize = 24; statement.MinSize = 15;
        statement.RaycastTarget = false;

        var ask = UiFactory.Label(card.Transform, "Ask_Text", "Pernyataan ini benar atau salah?", theme, TextStyle.Caption, theme.InkMuted, TextAnchor.MiddleCenter);
        ask.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(360, 26), new Vector2(0, 112), new Vector2(0.5f, 0));
        ask.RaycastTarget = false;

        var yesTheme = BatikTheme.WithAccent(BatikTheme.Leaf, BatikTheme.WaxCream);
        var yes = UiFactory.Button(card.Transform, "Benar_Button", "✓  Benar", yesTheme);
        ((RectTransform)yes.Transform).Place(new Vector2(0, 0), new Vector2(176, 64), new Vector2(18, 32));
        // The buttons pass on only the choice. Answer judges it against the question at
        // currentIndex, which is this card while it is showing, since ShowNextQuest hides the
        // others.
        yes.OnClick.AddListener(() => quiz.Answer(true));
        var no = UiFactory.Button(card.Transform, "Salah_Button", "✗  Salah", theme, ButtonStyle.Danger);
        ((RectTransform)no.Transform).Place(new Vector2(1, 0), new Vector2(176, 64), new Vector2(-18, 32));
        no.OnClick.AddListener(() => quiz.Answer(false));
        foreach (var b in new[] { yes, no })
        {
            // UiFactory.Button hands back the button only, so its label is looked up among the
            // children; this relies on there being one, and a button without a Text would throw on
            // the next line.
            var t = b.GameObject.GetComponentInChildren<Text>()!;
            t.MaxSize = 21; t.FontSize = 21;
        }
        // Cards start hidden, and ShowNextQuest activates the current one.
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>
    /// Builds the result card and gives its parts to two owners: QuizManager gets the final score
    /// and time texts, QuizResultView the badge, message and review list. EndQuiz activates the
    /// card and then fills both.
    /// </summary>
    private static GameObject BuildFinalReport(RectTransform root, UiTheme theme, QuizManager quiz)
    {
        var card = UiFactory.Panel(root, "FinalReport_Panel", theme, theme.Surface, shadow: true);
        QuizScreenParts.Below(card.RectTransform, ContentTop, 24);
        var view = card.GameObject.AddComponent<QuizResultView>();
        quiz.resultView = view;

        // A corner radius of 48 on a panel of 96 by 96 makes the badge a circle.
        var badge = UiFactory.Panel(card.Transform, "Score_Badge", theme, BatikTheme.SogaGold, radius: 48);
        badge.RectTransform.Place(new Vector2(0, 1), new Vector2(96, 96), new Vector2(20, -18));
        badge.BorderColor = BatikTheme.Sogan; badge.BorderWidth = 3;
        badge.RaycastTarget = false;
        view.badgeText = UiFactory.Label(badge.Transform, "Badge_Text", "0", theme, TextStyle.Title, theme.Ink, TextAnchor.MiddleCenter);
        view.badgeText.RectTransform.Stretch(); view.badgeText.Wrap = false;

        var title = UiFactory.Label(card.Transform, "Result_Title", "Kuis selesai!", theme, TextStyle.Heading, theme.Ink);
        // The text column starts at 132: the badge ends at 20 + 96 = 116, plus a gap of 16.
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(270, 32), new Vector2(132, -18));
        quiz.finalScoreText = UiFactory.Label(card.Transform, "Final_Score_Text", "Final Score: 0", theme, TextStyle.Body, BatikTheme.Sogan);
        quiz.finalScoreText.RectTransform.Place(new Vector2(0, 1), new Vector2(270, 28), new Vector2(132, -54));
        quiz.finalScoreText.Bold = true;
        quiz.finalTimeText = UiFactory.Label(card.Transform, "Final_Time_Text", "Total Time: 0.00s", theme, TextStyle.Body, theme.Ink);
        quiz.finalTimeText.RectTransform.Place(new Vector2(0, 1), new Vector2(270, 28), new Vector2(132, -84));
        view.messageText = UiFactory.Label(card.Transform, "Result_Message_Text", "", theme, TextStyle.Caption, theme.InkMuted, TextAnchor.UpperLeft);
        QuizScreenParts.Band(view.messageText.RectTransform, 126, 22, 20);
        view.messageText.Wrap = false; view.messageText.AutoSize = true; view.messageText.MaxSize = theme.CaptionSize; view.messageText.MinSize = 12;
        view.messageText.Bold = true; view.messageText.Color = BatikTheme.Leaf;

        var scroll = UiFactory.ScrollView(card.Transform, "Review_Scroll", theme, background: theme.SurfaceAlt.WithAlpha(90));
        var srt = (RectTransform)scroll.Transform;
        // The list takes what the fixed parts leave. Above it the message ends at 126 + 22 = 148;
        // below it the save row reaches 138 + 40 = 178. Moving either means changing these offsets
        // too.
        srt.Stretch(); srt.OffsetMin = new Vector2(14, 184); srt.OffsetMax = new Vector2(-14, -156);
        // Relies on ScrollView giving its content a VerticalLayoutGroup; that group stacks the
        // review cards, which are added without positions of their own.
        var layout = scroll.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = RectOffset.All(8); layout.Spacing = 8;
        layout.ChildControlWidth = true; layout.ChildForceExpandWidth = true;
        // QuizResultView.Show destroys the children of this container before filling it, so
        // nothing permanent may be placed inside.
        view.reviewContent = scroll.Content;
        view.theme = theme;

        BuildSaveStatus(card.RectTransform, theme, quiz.playfabSaver);

        var again = UiFactory.Button(card.Transform, "PlayAgain_Button", "↻ Main lagi", theme, ButtonStyle.Secondary);
        ((RectTransform)again.Transform).Place(new Vector2(0, 0), new Vector2(180, 54), new Vector2(16, 76));
        // Playing again reloads the scene because a QuizManager runs only once: its started and
        // ended flags are not reset, so a new run needs a new instance.
        again.OnClick.AddListener(() => SceneManager.LoadScene(SceneNames.Quiz));
        var board = UiFactory.Button(card.Transform, "Leaderboard_Button", "Peringkat ★", theme);
        ((RectTransform)board.Transform).Place(new Vector2(1, 0), new Vector2(180, 54), new Vector2(-16, 76));
        board.OnClick.AddListener(() => SceneManager.LoadScene(SceneNames.Leaderboard));
        var lobby = UiFactory.Button(card.Transform, "Lobby_Button", "Kembali ke lobi", theme, ButtonStyle.Ghost);
        ((RectTransform)lobby.Transform).Place(new Vector2(0.5f, 0), new Vector2(260, 48), new Vector2(0, 16), new Vector2(0.5f, 0));
        lobby.OnClick.AddListener(quiz.BackToMainMenu);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>
    /// Adds the save message and the retry button, which Manager.ShowSaveState then controls. The
    /// click listener is not attached here, since Manager.Start adds RetrySave to the button it
    /// finds in its field. Without a saver both remain on the card, the text empty and the button
    /// hidden.
    /// </summary>
    private static void BuildSaveStatus(RectTransform card, UiTheme theme, Manager? saver)
    {
        var status = UiFactory.Label(card, "SaveStatus_Text", "", theme, TextStyle.Caption, BatikTheme.Sogan, TextAnchor.MiddleLeft);
        status.RectTransform.Place(new Vector2(0, 0), new Vector2(190, 40), new Vector2(18, 138));
        status.AutoSize = true; status.MaxSize = theme.CaptionSize; status.MinSize = 11;
        var retry = UiFactory.Button(card, "RetrySave_Button", "Simpan ulang", theme, ButtonStyle.Secondary);
        ((RectTransform)retry.Transform).Place(new Vector2(1, 0), new Vector2(150, 40), new Vector2(-16, 138));
        retry.GameObject.SetActive(false);
        if (saver == null) return;
        saver.saveStatusText = status;
        saver.retrySaveButton = retry;
    }

    /// <summary>A band of batik pattern across the top of a card, the question's picture.</summary>
    private static Image Banner(RectTransform card, UiTheme theme, Color32 colour, float height)
    {
        var banner = UiFactory.Panel(card, "Banner", theme, colour, radius: theme.CornerRadius);
        QuizScreenParts.Band(banner.RectTransform, 0, height, 0);
        banner.RaycastTarget = false;
        // The pattern lies over the plain panel and is partly transparent (alpha 120 of 255), so
        // the topic colour shows through.
        var pattern = UiFactory.Image(banner.Transform, "Banner_Pattern", Tile(colour));
        pattern.RectTransform.Stretch(); pattern.Type = ImageType.Tiled; pattern.TileScale = 0.75f;
        pattern.Color = Color32.White.WithAlpha(120);
        pattern.RaycastTarget = false;
        return banner;
    }

    /// <summary>
    /// Pattern pictures by banner colour. The field is static, so the pictures outlast the scene
    /// and are reused on a replay. Topic and the instructions use four named colours between them,
    /// which keeps the table small however large the pool is.
    /// </summary>
    private static readonly Dictionary<Color32, Picture> Tiles = new();

    private static Picture Tile(Color32 colour)
    {
        // Draws the picture only for a colour not met before. The motif's colour lies 55 percent
        // of the way from the banner colour to cream, so it stands out while keeping the topic's
        // hue.
        if (!Tiles.TryGetValue(colour, out var tile))
            Tiles[colour] = tile = BatikTheme.KawungTile(96, Color32.Lerp(colour, BatikTheme.WaxCream, 0.55f));
        return tile;
    }

    /// <summary>
    /// Gives the chip label and banner colour for a topic. Matching is case-sensitive, and an
    /// unlisted topic still gets a card: "teknik" becomes "Teknik" and an empty topic "Batik", both
    /// in Sogan. A new colour here also adds an entry to Tiles.
    /// </summary>
    private static (string Label, Color32 Colour) Topic(string topic) => topic switch
    {
        "alat" => ("Alat membatik", BatikTheme.Sogan),
        "proses" => ("Proses", BatikTheme.Indigo),
        "motif" => ("Motif", BatikTheme.Mengkudu),
        "daerah" => ("Batik daerah", BatikTheme.Leaf),
        "pewarna" => ("Pewarna", BatikTheme.Indigo),
        "jenis" => ("Jenis batik", BatikTheme.Sogan),
        "malam" => ("Malam (lilin)", BatikTheme.Mengkudu),
        "sejarah" => ("Sejarah", BatikTheme.Leaf),
        _ => (topic.Length > 0 ? CultureInfo.InvariantCulture.TextInfo.ToTitleCase(topic) : "Batik", BatikTheme.Sogan),
    };
}
