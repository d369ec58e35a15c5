namespace Batik.App.Quiz;

/// <summary>One answered question of a run, for the result review. Question is null for an object without <see cref="QuestionData"/>.</summary>
public readonly record struct QuizAnswer(QuestionData? Question, bool Given, bool Scored);
