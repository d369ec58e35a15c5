namespace Batik.App.Quiz;

/// <summary>One true-or-false statement of the question bank, as stored in "quiz/questions.json".</summary>
public sealed class QuizQuestion
{
    public string id = "";
    public string topic = "";
    public string statement = "";
    public bool correctAnswer;
    public string explanation = "";
}
