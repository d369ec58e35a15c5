using System.Globalization;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Leaderboard;

/// <summary>One leaderboard row: rank, name, score and best time (two decimals and "s"). Unset fields are skipped.</summary>
public sealed class PlayerEntry : Component
{
    public Text? rankText;
    public Text? usernameText;
    public Text? scoreText;
    public Text? timeText;

    public void SetData(int rank, string username, int score, float time)
    {
        if (rankText != null) rankText.Value = rank.ToString(CultureInfo.InvariantCulture);
        if (usernameText != null) usernameText.Value = username;
        if (scoreText != null) scoreText.Value = score.ToString(CultureInfo.InvariantCulture);
        if (timeText != null) timeText.Value = time.ToString("F2", CultureInfo.InvariantCulture) + "s";
    }
}
