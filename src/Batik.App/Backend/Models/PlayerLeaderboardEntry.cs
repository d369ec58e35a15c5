/*
 * Describes one leaderboard row; fields missing from the JSON keep these defaults.
 */
namespace Batik.App.Backend.Models;

public sealed class PlayerLeaderboardEntry
{
    public string PlayFabId { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public int StatValue { get; set; }
    public int Position { get; set; }
}
