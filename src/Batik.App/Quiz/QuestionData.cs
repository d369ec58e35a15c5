using Batik.Engine.Core;

namespace Batik.App.Quiz;

/// <summary>Marks a question object with its right answer; the texts are kept for the result review.</summary>
public sealed class QuestionData : Component
{
    /// <summary>Whether "true" (Benar) is the right answer.</summary>
    public bool correctAnswer;

    public string statement = "";
    public string explanation = "";
}
