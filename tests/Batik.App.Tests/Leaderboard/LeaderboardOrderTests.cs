using Batik.App.Backend.Models;
using Batik.App.Leaderboard;

namespace Batik.App.Tests.Leaderboard;

public class LeaderboardOrderTests
{
    private static RankedPlayer P(string id, int score, float time) => new(new PlayerLeaderboardEntry { PlayFabId = id, StatValue = score }, time);

    [Theory]
    // Same score: the shorter time first; no time after every timed player of that score.
    [InlineData("a:80:45.2 b:80:38.75 c:80:0 d:60:10", "b a c d")]
    [InlineData("c:80:0 a:80:45.2 d:100:0 e:100:50", "e d a c")]
    // Full ties keep the backend's order (the earlier achiever first).
    [InlineData("x:40:12 y:40:12 z:40:0 w:40:0", "x y z w")]
    public void OrdersByScoreThenTimeWithUntimedLast(string players, string expected)
    {
        var input = players.Split(' ').Select(p => p.Split(':'))
            .Select(f => P(f[0], int.Parse(f[1]), float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(expected, string.Join(' ', LeaderboardOrder.Sort(input).Select(p => p.Entry.PlayFabId)));
    }
}
