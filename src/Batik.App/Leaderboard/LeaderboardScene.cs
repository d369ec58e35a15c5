/*
 * Lays out the leaderboard screen and wires it to a LeaderboardManager, which does the fetching
 * and sorting. Build places the header, column heads, scroll list, loading text and quiz button,
 * then hands the manager an inactive row template and a styling callback. Once the scores and best
 * times have arrived, the manager copies the template into the list for each player, fills in the
 * copy's PlayerEntry and calls StyleRow on it. Heads and rows share the column offsets below, so
 * they have to be changed together.
 */
using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Leaderboard;

/// <summary>Builds "8_Leaderboard": column heads, a scroll list filled by <see cref="LeaderboardManager"/> from a row template, and a way to the quiz.</summary>
public static class LeaderboardScene
{
    /// <summary>
    /// Heads start at 96 + 12 = 108 and are 28 high, so they end 8 above the list, which starts at
    /// 144. The quiz button reaches 16 + 56 = 72 above the bottom edge, which leaves 14 below the
    /// list.
    /// </summary>
    private const float HeadsTop = QuizScreenParts.HeaderHeight + 12, ListTop = HeadsTop + 36, FooterHeight = 86;
    /// <summary>
    /// Rank and name are offset from the left edge, score and time from the right, hence the
    /// negative values. The row template shifts each by a few pixels of its own.
    /// </summary>
    private const float RankX = 12, NameX = 64, ScoreRight = -108, TimeRight = -12;

    private static readonly Color32 Silver = Color32.FromHex("#C9C5BC"), Bronze = Color32.FromHex("#B9855A");

    /// <summary>
    /// Drops both the scene and the manager; a caller that needs the manager uses the other
    /// overload.
    /// </summary>
    public static void Build(Scene scene, BatikContext context) => Build(context);

    /// <summary>
    /// The manager's fields have to be set before its Start runs, because for a signed-in player
    /// Start shows the loading text and requests the list straight away.
    /// </summary>
    public static LeaderboardManager Build(BatikContext context)
    {
        var theme = BatikTheme.Default;
        var root = QuizScreenParts.Backdrop(theme, "MainCanvas");
        var manager = UiFactory.Rect(root, "LeaderboardManager").GameObject.AddComponent<LeaderboardManager>();
        manager.context = context;
        QuizScreenParts.Header(root, theme, "Papan Peringkat", "50 besar · skor tertinggi, waktu tercepat", manager.BackToMenu);

        var heads = UiFactory.Rect(root, "Column_Heads");
        // The inset of 18 + 8 = 26 equals the list's margin plus its padding, so the heads line up
        // with the rows; change it together with the padding below.
        QuizScreenParts.Band(heads, HeadsTop, 28, QuizScreenParts.Margin + 8);
        Column(heads, "Rank_Head", "#", theme, new Vector2(0, 0.5f), new Vector2(40, 28), new Vector2(RankX, 0), TextAnchor.MiddleCenter);
        Column(heads, "Name_Head", "Pemain", theme, new Vector2(0, 0.5f), new Vector2(170, 28), new Vector2(NameX, 0), TextAnchor.MiddleLeft);
        Column(heads, "Score_Head", "Skor", theme, new Vector2(1, 0.5f), new Vector2(64, 28), new Vector2(ScoreRight, 0), TextAnchor.MiddleRight);
        Column(heads, "Time_Head", "Waktu", theme, new Vector2(1, 0.5f), new Vector2(84, 28), new Vector2(TimeRight, 0), TextAnchor.MiddleRight);

        var scroll = UiFactory.ScrollView(root, "Leaderboard_Scroll", theme, background: theme.SurfaceAlt.WithAlpha(110));
        QuizScreenParts.Below((RectTransform)scroll.Transform, ListTop, FooterHeight);
        var layout = scroll.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = RectOffset.All(8); layout.Spacing = 8;
        layout.ChildControlWidth = true; layout.ChildForceExpandWidth = true;
        manager.contentTransform = scroll.Content;

        // Parented to the scroll view and not to its content, so the row layout does not count it
        // as a row. It starts hidden; the manager shows it during the request and hides it when
        // the rows are ready or the request fails.
        var loading = UiFactory.Label(scroll.Transform, "Loading_Text", "Memuat papan peringkat…", theme, TextStyle.Body, theme.InkMuted, TextAnchor.MiddleCenter);
        loading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(360, 40), new Vector2(0, -40), new Vector2(0.5f, 1));
        loading.GameObject.SetActive(false);
        manager.loadingIndicator = loading.GameObject;

        var play = UiFactory.Button(root, "PlayQuiz_Button", "Main kuis →", theme);
        ((RectTransform)play.Transform).Place(new Vector2(0.5f, 0), new Vector2(300, 56), new Vector2(0, 16), new Vector2(0.5f, 0));
        play.OnClick.AddListener(() => SceneManager.LoadScene(SceneNames.Quiz));

        // The template sits under the root, outside the list's content, so only its copies are
        // laid out as rows.
        manager.rowTemplate = RowTemplate(root, theme);
        // The ticket's player id is read as each row is styled, not when the screen is built, so a
        // sign-in that finishes in between still counts.
        manager.onRowCreated = (row, rank, player) => StyleRow(row, rank, player, theme, context.Session.TicketPlayerId);
        return manager;
    }

    private static void Column(RectTransform parent, string name, string text, UiTheme theme, Vector2 anchor, Vector2 size, Vector2 position, TextAnchor align)
    {
        var t = UiFactory.Label(parent, name, text, theme, TextStyle.Caption, theme.InkMuted, align);
        t.RectTransform.Place(anchor, size, position);
        t.Bold = true; t.Wrap = false;
    }

    /// <summary>The inactive row copied for each player.</summary>
    private static GameObject RowTemplate(RectTransform root, UiTheme theme)
    {
        var row = UiFactory.Panel(root, "Row_Template", theme, theme.Surface, radius: 12);
        row.RectTransform.SizeDelta = new Vector2(390, 60);
        row.ShadowColor = theme.Shadow; row.ShadowOffset = new Vector2(0, 2);
        row.RaycastTarget = false;
        row.WithLayoutSize(60);
        var entry = row.GameObject.AddComponent<PlayerEntry>();

        // StyleRow finds this badge by its name, so renaming it here alone would silently lose the
        // medal colours. Radius 20 on a 40 by 40 panel makes a circle.
        var badge = UiFactory.Panel(row.Transform, "Rank_Badge", theme, theme.SurfaceAlt, radius: 20);
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(RankX - 4, 0));
        badge.RaycastTarget = false;
        // The texts stay empty until the manager calls SetData on the copy's PlayerEntry.
        entry.rankText = UiFactory.Label(badge.Transform, "Rank_Text", "", theme, TextStyle.Body, theme.Ink, TextAnchor.MiddleCenter);
        entry.rankText.RectTransform.Stretch(); entry.rankText.Bold = true; entry.rankText.Wrap = false;
        entry.rankText.RaycastTarget = false;

        entry.usernameText = UiFactory.Label(row.Transform, "Name_Text", "", theme, TextStyle.Body, theme.Ink);
        entry.usernameText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(164, 30), new Vector2(NameX - 8, 0));
        // A display name wider than its 164 pixels ends in an ellipsis instead of running on
        // towards the score.
        entry.usernameText.Wrap = false; entry.usernameText.Overflow = TextOverflow.Ellipsis; entry.usernameText.Bold = true;
        entry.usernameText.RaycastTarget = false;

        entry.scoreText = UiFactory.Label(row.Transform, "Score_Text", "", theme, TextStyle.Heading, BatikTheme.Sogan, TextAnchor.MiddleRight);
        entry.scoreText.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(64, 30), new Vector2(ScoreRight + 8, 0));
        entry.scoreText.Wrap = false; entry.scoreText.RaycastTarget = false;

        entry.timeText = UiFactory.Label(row.Transform, "Time_Text", "", theme, TextStyle.Body, theme.InkMuted, TextAnchor.MiddleRight);
        entry.timeText.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(84, 30), new Vector2(TimeRight + 2, 0));
        entry.timeText.Wrap = false; entry.timeText.RaycastTarget = false;

        // The manager activates each copy itself, so the template can stay hidden.
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>Medal colours for the podium and a gold edge on the signed-in player's own row.</summary>
    private static void StyleRow(GameObject row, int rank, RankedPlayer player, UiTheme theme, string own)
    {
        var badge = row.Transform.Find("Rank_Badge")?.GameObject.GetComponent<Image>();
        // Rank is the place in the sorted list, counted from 1, so medals are not shared: two
        // players level on score and time get different colours.
        if (badge != null)
            badge.Color = rank switch { 1 => BatikTheme.SogaGold, 2 => Silver, 3 => Bronze, _ => theme.SurfaceAlt };
        // The own id is empty before the backend sign-in; the length check then keeps an entry
        // with an empty id from being marked as the player's own.
        if (own.Length > 0 && player.Entry.PlayFabId == own && row.GetComponent<Image>() is { } background)
        {
            // Moves the surface colour 18 percent of the way to gold: a channel 100 apart shifts
            // by 18.
            background.Color = Color32.Lerp(theme.Surface, BatikTheme.SogaGold, 0.18f);
            background.BorderColor = BatikTheme.SogaGold; background.BorderWidth = 2;
        }
    }
}
