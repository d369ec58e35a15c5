using System.Text.Json.Serialization;

namespace Batik.Services.GameBackend.CloudScript;

/// <summary>Result of SubmitQuizScore: whether the best result changed, and the best result now stored.</summary>
public sealed record QuizScoreResult([property: JsonPropertyName("updated")] bool Updated, long HighScore, long BestTime);
