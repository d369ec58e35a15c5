using System.Collections;
using System.Globalization;
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Leaderboard;

/// <summary>
/// Lists the top players of "HighScore", each with the best time the backend keeps paired with that score,
/// ranked by score and then time. Signed-in players only; others are sent to the sign-in scene.
/// </summary>
public sealed class LeaderboardManager : ContextComponent
{
    public const string HighScoreStatistic = "HighScore", BestTimeStatistic = "BestTime";
    public const int MaxEntries = 50;

    /// <summary>The row copied for each player; carries a <see cref="PlayerEntry"/>.</summary>
    public GameObject? rowTemplate;
    public Transform? contentTransform;
    public bool isLoggedIn;

    /// <summary>Optional: "Memuat…" while the list is on its way.</summary>
    public GameObject? loadingIndicator;

    /// <summary>Optional: styles a finished row (rank medals, the player's own row).</summary>
    public Action<GameObject, int, RankedPlayer>? onRowCreated;

    private readonly List<GameObject> _rows = new();

    public IReadOnlyList<GameObject> Rows => _rows;
    public bool IsDone { get; private set; }

    private GameBackendClient Backend => Context.Backend;

    protected override void Start()
    {
        isLoggedIn = Context.Session.IsLoggedIn;
        if (isLoggedIn) ShowLeaderboard();
        else
        {
            Log.Error("User must be logged in to view the leaderboard.");
            SceneManager.LoadScene(SceneNames.Login);
        }
    }

    public void ShowLeaderboard()
    {
        loadingIndicator?.SetActive(true);
        Backend.GetLeaderboard(HighScoreStatistic, 0, MaxEntries,
            entries =>
            {
                if (!IsAlive) return;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"Received {entries.Count} entries from leaderboard."));
                foreach (var e in entries)
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"Rank: {e.Position + 1}, DisplayName: {e.DisplayName}, HighScore: {e.StatValue}"));
                StartCoroutine(LoadLeaderboardEntries(entries));
            },
            error =>
            {
                if (!IsAlive) return;
                Log.Error("Failed to get leaderboard: " + error.GenerateErrorReport());
                Finish();
            });
    }

    public void BackToMenu() => SceneManager.LoadScene(SceneNames.Lobby);

    internal IEnumerator LoadLeaderboardEntries(List<PlayerLeaderboardEntry> entries)
    {
        var pairs = new List<RankedPlayer>(entries.Count);
        // One best-time request in flight at a time, in the order received.
        foreach (var entry in entries)
        {
            float time = 0;
            yield return GetBestTimeFromStatistics(entry.PlayFabId, t => time = t);
            pairs.Add(new RankedPlayer(entry, time));
        }

        var sorted = LeaderboardOrder.Sort(pairs);
        loadingIndicator?.SetActive(false);
        for (int i = 0; i < sorted.Count; i++)
        {
            int rank = i + 1;
            var p = sorted[i];
            var row = rowTemplate != null && contentTransform != null ? GameObject.Instantiate(rowTemplate, contentTransform) : null;
            if (row == null)
            {
                Log.Error("[LeaderboardManager] Row template or content is not set; rank " + rank.ToString(CultureInfo.InvariantCulture) + " is not shown.");
            }
            else
            {
                row.Name = "Row_" + rank.ToString(CultureInfo.InvariantCulture);
                row.SetActive(true);
                _rows.Add(row);
                var view = row.GetComponent<PlayerEntry>();
                if (view != null)
                {
                    string name = string.IsNullOrEmpty(p.Entry.DisplayName) ? "Unknown" : p.Entry.DisplayName;
                    view.SetData(rank, name, p.Entry.StatValue, p.BestTime);
                }
                else Log.Error("[LeaderboardManager] The row template has no PlayerEntry; rank " + rank.ToString(CultureInfo.InvariantCulture) + " stays empty.");
                onRowCreated?.Invoke(row, rank, p);
            }
            yield return null;
        }
        Finish();
    }

    /// <summary>
    /// The player's "BestTime" in seconds, or 0 when none is recorded. Only the player's own entry counts: a
    /// neighbour's time on the BestTime board would pair this score with another run.
    /// </summary>
    internal IEnumerator GetBestTimeFromStatistics(string playFabId, Action<float> onCompleted)
    {
        bool answered = false;
        float time = 0;
        Backend.GetLeaderboardAroundPlayer(BestTimeStatistic, 1,
            entries =>
            {
                var own = entries.FirstOrDefault(e => e.PlayFabId == playFabId);
                time = own != null && own.StatValue > 0 ? own.StatValue / 100f : 0f;
                answered = true;
            },
            error =>
            {
                Log.Error("Failed to get BestTime from statistics: " + error.GenerateErrorReport());
                answered = true;
            },
            playFabId);
        while (!answered) yield return null;
        onCompleted(time);
    }

    private void Finish()
    {
        loadingIndicator?.SetActive(false);
        IsDone = true;
    }
}
