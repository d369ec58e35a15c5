using Batik.Services.GameBackend.Statistics;

namespace Batik.Services.GameBackend.CloudScript;

/// <summary>
/// "SubmitQuizScore" {score, bestTimeInt}: the only writer of the HighScore and BestTime statistics.
/// bestTimeInt is the quiz time in hundredths of a second.
/// </summary>
public sealed class SubmitQuizScoreFunction(StatisticsStore statistics) : ICloudScriptFunction
{
    public const int MaxScore = 100;

    public string Name => "SubmitQuizScore";

    public async Task<object?> RunAsync(CloudScriptContext context)
    {
        long score = context.RequireInteger("score");
        long time = context.RequireInteger("bestTimeInt");
        if (score is < 0 or > MaxScore) throw new CloudScriptFailure($"score must be from 0 to {MaxScore}");
        if (time is <= 0 or > int.MaxValue) throw new CloudScriptFailure("bestTimeInt must be a positive number of hundredths of a second");
        var (changed, highScore, bestTime) = await statistics.SubmitQuizResultAsync(context.Caller.PlayFabId, score, time).ConfigureAwait(false);
        context.Logs.Add(changed ? "best result updated" : "best result kept");
        return new QuizScoreResult(changed, highScore, bestTime);
    }
}
