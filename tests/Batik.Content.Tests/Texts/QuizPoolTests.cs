/*
 * Checks that the question pool is large, well formed, free of repeats and balanced between true
 * and false answers. Both tests get their questions from a fresh read of the file.
 */
using System.Text.Json;
using Batik.Content.Tests.Support;

namespace Batik.Content.Tests.Texts;

/// <summary>The quiz draws five statements at random and scores a true-or-false answer against each.</summary>
public sealed class QuizPoolTests
{
    private static List<JsonElement> Questions()
    {
        using var doc = ContentJson.Load("quiz", "questions.json");
        // Cloned because the document is disposed before the caller reads the elements.
        return doc.RootElement.GetProperty("questions").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    [Fact]
    public void PoolIsLargeAndEveryStatementIsAnswerable()
    {
        var questions = Questions();
        Assert.True(questions.Count >= 30, $"only {questions.Count} questions");
        foreach (var q in questions)
        {
            Assert.False(string.IsNullOrWhiteSpace(ContentJson.Text(q, "id")));
            Assert.True(ContentJson.Text(q, "statement").Length > 20);
            Assert.True(ContentJson.Text(q, "explanation").Length > 20);
            var answer = q.GetProperty("correctAnswer").ValueKind;
            // JSON true and false are separate value kinds; the string "true" is neither and
            // fails.
            Assert.True(answer is JsonValueKind.True or JsonValueKind.False, "correctAnswer must be a JSON boolean");
        }
        Assert.Equal(questions.Count, questions.Select(q => ContentJson.Text(q, "id")).Distinct().Count());
        // Statements that differ only in letter case count as duplicates.
        Assert.Equal(questions.Count, questions.Select(q => ContentJson.Text(q, "statement")).Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void AlwaysAnsweringTheSameWayDoesNotPay()
    {
        var questions = Questions();
        int trueCount = questions.Count(q => q.GetProperty("correctAnswer").GetBoolean());
        // The cast avoids integer division: 12 true of 30 gives 0.4, where whole numbers would
        // give 0.
        double share = trueCount / (double)questions.Count;
        Assert.InRange(share, 0.3, 0.7);
    }
}
