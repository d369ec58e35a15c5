using System.Globalization;

namespace Batik.App.Catalogue;

/// <summary>The player's progress per motif in user data, and the score-to-stars rule.</summary>
public static class MotifProgress
{
    public const string ScorePrefix = "score_";
    public const string StarPrefix = "star_";
    public const string PlayedPrefix = "played_";

    public static string ScoreKey(string batikId) => ScorePrefix + batikId;
    public static string StarKey(string batikId) => StarPrefix + batikId;
    public static string PlayedKey(string batikId) => PlayedPrefix + batikId;

    /// <summary>
    /// Raw similarity score (1 is best) to 1..5 stars; each band's lower bound belongs to it. A score that is not a
    /// number (a failed comparison) is an error, never stars: it would otherwise fall through every band to five.
    /// </summary>
    public static int ConvertScoreToStars(float score)
    {
        if (!float.IsFinite(score)) throw new ArgumentOutOfRangeException(nameof(score), score, "A score must be a finite number");
        if (score < 0.2f) return 1;
        if (score < 0.4f) return 2;
        if (score < 0.6f) return 3;
        if (score < 0.8f) return 4;
        return 5;
    }

    /// <summary>Score text as stored: the score times 100 with two decimals, whatever the locale.</summary>
    public static string FormatScore(float score) => (score * 100f).ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>The three keys written together after an evaluation.</summary>
    public static Dictionary<string, string> ProgressRecord(string batikId, float score) => new()
    {
        [ScoreKey(batikId)] = FormatScore(score),
        [StarKey(batikId)] = ConvertScoreToStars(score).ToString(CultureInfo.InvariantCulture),
        [PlayedKey(batikId)] = "true",
    };

    /// <summary>A stored star value, or 0 when it does not parse as a whole number.</summary>
    public static int ParseStars(string? value)
        => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stars) ? stars : 0;
}
