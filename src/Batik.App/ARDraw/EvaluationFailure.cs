namespace Batik.App.ARDraw;

/// <summary>
/// How a step of an evaluation failed: the log line, the process timer's label, and what the player is told.
/// </summary>
public sealed record EvaluationFailure(string LogMessage, string TimerLabel, string PlayerMessage);
