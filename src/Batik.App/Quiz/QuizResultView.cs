/*
 * Fills the result screen when a run ends. QuizManager.EndQuiz calls Show once, with the score,
 * the highest score the drawn questions allow and the recorded answers; Show writes the badge and
 * praise, then has AddReview build a card per answer. The text fields and the review container are
 * assigned by QuizScene.BuildFinalReport, and an unset one is skipped.
 */
using System.Globalization;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Quiz;

/// <summary>The result screen's praise line, score badge and a review card per answered question with its explanation.</summary>
public sealed class QuizResultView : Component
{
    public Text? messageText;
    public Text? badgeText;
    public RectTransform? reviewContent;
    public UiTheme theme = BatikTheme.Default;

    public void Show(int score, int maxScore, IReadOnlyList<QuizAnswer> answers)
    {
        if (badgeText != null) badgeText.Value = score.ToString(CultureInfo.InvariantCulture);
        if (messageText != null) messageText.Value = Praise(score, maxScore);
        if (reviewContent == null) return;
        // Cards from an earlier call are removed first, so a second Show replaces the review
        // instead of adding to it. ToArray takes a copy, so destroying children cannot disturb the
        // loop.
        foreach (var child in reviewContent.Children.ToArray()) GameObject.Destroy(child.GameObject);
        for (int i = 0; i < answers.Count; i++) AddReview(i + 1, answers[i]);
    }

    public static string Praise(int score, int maxScore)
    {
        // No questions were drawn. Returning here also keeps 0/0 (NaN) out of the switch below,
        // where it would fall through to the last arm.
        if (maxScore <= 0) return "Belum ada soal yang bisa dimainkan.";
        double ratio = score / (double)maxScore;
        // The arms are tested from the top, so their order matters: 60 of 100 gives 0.6 and earns
        // the second line, 40 of 100 the third, and 0 the last.
        return ratio switch
        {
            >= 1 => "Sempurna! Kamu benar-benar paham batik.",
            >= 0.6 => "Hebat! Pengetahuan batikmu sudah baik.",
            > 0 => "Lumayan! Baca artikelnya lalu coba lagi.",
            _ => "Jangan menyerah, ayo coba lagi!",
        };
    }

    private void AddReview(int number, QuizAnswer answer)
    {
        var card = UiFactory.Panel(reviewContent!, "Review_" + number, theme, theme.Surface);
        card.BorderColor = answer.Scored ? BatikTheme.Leaf.WithAlpha(150) : BatikTheme.Mengkudu.WithAlpha(150);
        card.BorderWidth = 1.5f;
        card.RaycastTarget = false;
        var layout = UiFactory.VerticalLayout(card.RectTransform, 4, new RectOffset(14, 14, 10, 12));
        layout.ChildControlHeight = true; layout.ChildControlWidth = true; layout.ChildForceExpandWidth = true;

        string mark = answer.Scored ? "✓" : "✗";
        var verdict = UiFactory.Label(card.Transform, "Review_" + number + "_Verdict",
            $"{number}. {mark} Jawabanmu: {(answer.Given ? "Benar" : "Salah")}", theme, TextStyle.Caption,
            answer.Scored ? BatikTheme.Leaf : BatikTheme.Mengkudu);
        verdict.Bold = true;
        verdict.RaycastTarget = false;
        var statement = UiFactory.Label(card.Transform, "Review_" + number + "_Statement", answer.Question?.statement ?? "", theme,
            TextStyle.Caption, theme.Ink, TextAnchor.UpperLeft);
        statement.RaycastTarget = false;
        // Matches only a present question with a non-empty explanation; otherwise the card ends
        // after the statement, with no blank label taking up layout space.
        if (answer.Question is { explanation.Length: > 0 } q)
        {
            var why = UiFactory.Label(card.Transform, "Review_" + number + "_Explanation", q.explanation, theme, TextStyle.Caption,
                theme.InkMuted, TextAnchor.UpperLeft);
            why.FontSize = theme.CaptionSize - 1;
            why.RaycastTarget = false;
        }
    }
}
