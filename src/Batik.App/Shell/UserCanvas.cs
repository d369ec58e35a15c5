/*
 * Creates the panels of the user canvas in code and stores their root objects in Lobby_Function,
 * which is how it can show and hide them later. Build is the entry point: it calls one private
 * builder per panel and then copies two of the results to LobbyReturnHandler. The builders wire
 * button clicks to lobby methods, or to small local functions where several objects must change
 * together. Every panel except the main menu is left inactive. The class keeps no state beyond a
 * fixed motif table, so what survives a build lives in the scene objects and in the lobby's
 * fields.
 */
using System.Globalization;
using System.Numerics;
using Batik.App.Content;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Shell;

/// <summary>
/// Builds the user canvas: the main menu, the play panel with the AR motif list and the six Surabaya motifs, the
/// history articles, the guide, the profile board, the quit confirmation and the parental advisory.
/// </summary>
public static class UserCanvas
{
    /// <summary>
    /// Order matters here: PlayPanel pairs entry i with the i-th OnListNPlay handler and shows i +
    /// 1 on its tile. Moving a row without moving its handler would make a tile start another
    /// motif's game.
    /// </summary>
    private static readonly (string Name, string File)[] SurabayaMotifs =
    {
        ("Abhi Boyo", "abhi-boyo.png"), ("Sparkling", "sparkling-surabaya.png"), ("Remo Suroboyoan", "remo-suroboyoan.png"),
        ("Kembang Bungur", "kembang-bungur.png"), ("Kintir-kintiran", "kintir-kintiran.png"), ("Gembili Wonokromo", "gembili-wonokromo.png"),
    };

    /// <summary>
    /// Most builders return their root for Build to store. History returns nothing, because it
    /// fills several lobby fields itself: the screen, the article list and the individual article
    /// pages.
    /// </summary>
    public static void Build(RectTransform canvas, BatikContext context, Lobby_Function lobby, LoginManager login, LobbyReturnHandler returns)
    {
        lobby.User_BoardMenu = MainMenu(canvas, context, lobby);
        lobby.Batik_List = PlayPanel(canvas, lobby);
        lobby.arBatikListPanel = ArMotifListHost(canvas, context, lobby);
        History(canvas, lobby);
        lobby.GuidesProfile = Guide(canvas, lobby);
        lobby.BoardProfile = Profile(canvas, context, lobby, login);
        lobby.Quit_Panel = QuitPanel(canvas, lobby);
        lobby.ParentalAdvisoryPanel = Advisory(canvas, lobby);
        // These copies must follow the assignments above. They take the references as they are
        // now, so if made earlier the return handler would receive whatever the lobby fields held
        // before the build.
        returns.mainMenuPanel = lobby.User_BoardMenu;
        returns.arBatikListPanel = lobby.arBatikListPanel;
    }

    /// <summary>
    /// Returns the one panel that is still active when its builder ends. Its tiles call lobby
    /// methods directly, so what each click does, such as which panel opens, is decided there and
    /// not here.
    /// </summary>
    private static GameObject MainMenu(RectTransform canvas, BatikContext context, Lobby_Function lobby)
    {
        var theme = LobbyUi.Theme;
        var screen = LobbyUi.FullScreen(canvas, "User_BoardMenu");
        LobbyUi.Header(screen, "Wastrava", "Belajar dan berkarya dengan batik Nusantara");
        AccountGreeting.AddTo(screen, context);
        var list = LobbyUi.ScrollBody(screen, "UserMenu_Scroll");
        // The role notice is built only when the greeting component is found on the screen. The
        // component gets both the text and the card holding it, so it can change the wording and
        // the visibility separately; the card starts hidden and empty.
        if (screen.GameObject.GetComponent<AccountGreeting>() is { } greeting)
        {
            var notice = LobbyUi.Card(list, "RoleNotice_Card", 6);
            notice.GameObject.GetComponent<Image>()!.Color = BatikTheme.SogaGold.WithAlpha(60);
            greeting.roleNoticeText = LobbyUi.Paragraph(notice, "RoleNotice_Text", "", TextStyle.Body, theme.Ink);
            greeting.roleNotice = notice.GameObject;
            notice.GameObject.SetActive(false);
        }
        LobbyUi.MenuTile(list, "Play_Button", "▶", "Main", "Pindai motif AR dan motif Surabaya", BatikTheme.Sogan, lobby.ShowPlay_Panel, 76);
        LobbyUi.MenuTile(list, "Quiz_Button", "?", "Kuis Batik", "Jawab benar atau salah secepatnya", BatikTheme.Indigo, lobby.OnQuizPlay, 76);
        LobbyUi.MenuTile(list, "Leaderboard_Button", "★", "Papan Peringkat", "Skor dan waktu terbaik pemain", BatikTheme.SogaGold, lobby.OnLeaderboard, 76);
        LobbyUi.MenuTile(list, "History_Button", "✎", "Sejarah Batik", "Artikel asal-usul dan gaya daerah", BatikTheme.Leaf, lobby.ShowHistory_Panel, 76);
        LobbyUi.MenuTile(list, "Guide_Button", "i", "Panduan", "Cara memakai aplikasi ini", BatikTheme.Mengkudu, lobby.ShowGuidesProfile_Panel, 76);
        LobbyUi.MenuTile(list, "Profile_Button", "☺", "Profil", "Akun dan pencapaianmu", BatikTheme.Sogan, lobby.ShowBoardProfile_Panel, 76);

        // The label given here is only a starting value. UserMenuRoleSwitch.Refresh rewrites it
        // for an artist or an administrator, and hides the button for any other role.
        var roleSwitch = UiFactory.Button(list, "RoleSwitch_Button", "Kembali ke Mode Batik Artist", theme, ButtonStyle.Secondary).WithLayoutSize(theme.ButtonHeight);
        var switcher = screen.GameObject.AddComponent<UserMenuRoleSwitch>();
        switcher.context = context;
        switcher.switchButton = roleSwitch;
        // The caption is a child of the button, so it is looked up there, with inactive objects
        // included. Refresh skips the relabelling if no text was found.
        switcher.switchLabel = roleSwitch.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        switcher.lobby = lobby;
        // An artist or administrator playing as a user goes back to their own menu with Esc too; the button is
        // shown only to them, so for everyone else Esc on the main menu still does nothing.
        roleSwitch.GameObject.AddComponent<BackHandler>().OnBack.AddListener(() => roleSwitch.OnClick.Invoke());
        // Hidden until Refresh finds a role that may switch. Refresh is called from OnEnable, so a
        // role that changes while the menu stays open is picked up the next time the component is
        // enabled, unless something calls Refresh directly.
        roleSwitch.GameObject.SetActive(false);

        LobbyUi.LayoutButton(list, "Quit_Button", "Keluar dari Aplikasi", lobby.ShowQuitPanel, ButtonStyle.Danger);
        return screen.GameObject;
    }

    // --- play panel -----------------------------------------------------------------------

    private static GameObject PlayPanel(RectTransform canvas, Lobby_Function lobby)
    {
        var theme = LobbyUi.Theme;
        var screen = LobbyUi.FullScreen(canvas, "Batik_List");
        LobbyUi.Header(screen, "Pilih Permainan", "Motif AR atau motif Surabaya", lobby.HidePlay_Panel, "PlayBack_Button");
        var list = LobbyUi.ScrollBody(screen, "Play_Scroll");

        var ar = LobbyUi.Card(list, "AR_Entry_Card", 10);
        var banner = UiFactory.Panel(ar, "AR_Entry_Banner", theme, theme.Ink, radius: 10).WithLayoutSize(96);
        // The banner is decoration inside the card, so it is taken out of hit testing; the button
        // below it is what opens the list.
        banner.RaycastTarget = false;
        UiFactory.PatternBackground(banner.Transform, theme, alpha: 60).Color = BatikTheme.SogaGold.WithAlpha(60);
        var bannerText = UiFactory.Label(banner.Transform, "AR_Entry_Banner_Text", "Pindai • Jiplak • Raih ★", theme, TextStyle.Heading, theme.OnDark, TextAnchor.MiddleCenter);
        bannerText.RectTransform.Stretch();
        LobbyUi.Heading(ar, "AR_Entry_Title", "Motif AR");
        LobbyUi.Paragraph(ar, "AR_Entry_Text", "Pilih motif dari katalog, arahkan kamera ke kainnya, lalu jiplak motifnya untuk meraih bintang.", TextStyle.Body, theme.InkMuted);
        // The lambda reads arBatikListPanel when clicked, not now. Build makes this panel before
        // the AR list, so capturing the field's value here would not give the list that Build
        // creates afterwards. The play panel is not hidden, and Close in ArMotifListHost switches
        // it on again in any case.
        LobbyUi.LayoutButton(ar, "AR_MotifList_Button", "Buka Daftar Motif AR →", () => lobby.arBatikListPanel?.SetActive(true));

        LobbyUi.SectionLabel(list, "Surabaya_Section", "Motif Batik Surabaya");
        // One handler per entry of SurabayaMotifs, in the same order. The loop runs over the
        // motifs and indexes this array, so a seventh motif without a seventh handler would throw
        // while the canvas is being built.
        var actions = new Action[] { lobby.OnList1Play, lobby.OnList2Play, lobby.OnList3Play, lobby.OnList4Play, lobby.OnList5Play, lobby.OnList6Play };
        for (int i = 0; i < SurabayaMotifs.Length; i++)
        {
            // Used for both the object name and the visible number: i = 0 gives
            // "List1_Play_Button" and the symbol "1".
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var tile = LobbyUi.MenuTile(list, "List" + n + "_Play_Button", n, SurabayaMotifs[i].Name, "Jiplak dan dinilai di perangkat", BatikTheme.Indigo, actions[i], 80);
            // With a thumbnail, the numbered badge becomes a small picture frame. Without one the
            // block is skipped and the tile keeps its number, so a missing image does not stop the
            // tile from working.
            if (MotifThumbnails.Get(SurabayaMotifs[i].File) is { } thumb)
            {
                // The lookups below depend on the child names "Tile_Badge" and "Tile_Symbol" in
                // the tile that LobbyUi.MenuTile returns. The null checks are suppressed, so
                // renaming either child would fail here with a null reference.
                var badge = tile.Transform.FindDeep("Tile_Badge")!;
                var img = badge.GameObject.GetComponent<Image>()!;
                img.Color = BatikTheme.WaxCream;
                img.CornerRadius = 10;
                ((RectTransform)badge).SizeDelta = new Vector2(56, 56);
                // The number is hidden, not removed, so that it does not show along with the
                // picture.
                badge.FindDeep("Tile_Symbol")!.GameObject.SetActive(false);
                var pic = UiFactory.Image(badge, "Tile_Picture", thumb);
                pic.RectTransform.Stretch(2);
                pic.RaycastTarget = false;
            }
        }
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>The AR motif list that the catalogue subsystem provides, under a header with a way back.</summary>
    private static GameObject ArMotifListHost(RectTransform canvas, BatikContext context, Lobby_Function lobby)
    {
        var screen = LobbyUi.FullScreen(canvas, "ARBatikList_Host");
        // The list is reached from "Pilih Permainan" (also when the AR scenes reopen it on their way back), so
        // back leads there, with the main menu under it for the next step back.
        void Close()
        {
            // Only the host screen is switched off. The panel inside keeps its own active flag, so
            // it appears again when the host is next activated.
            screen.GameObject.SetActive(false);
            lobby.User_BoardMenu?.SetActive(true);
            lobby.Batik_List?.SetActive(true);
        }
        var header = LobbyUi.Header(screen, "Daftar Motif AR", "Ketuk motif untuk mulai memindai", Close, "ARList_Back_Button");
        var slot = LobbyUi.Body(screen, "ARBatikList_Slot");
        // The panel may be unavailable, in which case Build yields null and the else branch puts
        // explanatory text on the screen. The header and its back button exist either way, so the
        // player can still leave.
        if (LobbyPanels.Build(LobbyPanels.ArMotifList, slot, context) is { } panel)
        {
            if (panel.Transform is RectTransform rt) rt.Stretch();
            ShareOneTitleBand(header, panel.Transform);
            // The header above already leads back; the panel's own close would only hide the list and leave an empty screen.
            panel.Transform.FindDeep("Close_Button")?.GameObject.SetActive(false);
            panel.SetActive(true);
            // The watch sits on the host screen rather than on the panel, so it follows the active
            // state of the whole list screen. The loader is searched for among inactive children
            // too.
            var watch = screen.GameObject.AddComponent<ArMotifListPlayerWatch>();
            watch.context = context;
            watch.list = panel.GetComponentInChildren<Catalogue.AR_BatikListLoader>(includeInactive: true);
            // The panel's own close mark hides only the panel; here it leaves the whole list screen, which shows it again next time.
            if (panel.Transform.FindDeep("Close_Button")?.GameObject.GetComponent<Button>() is { } close)
                close.OnClick.AddListener(() => { panel.SetActive(true); Close(); });
        }
        else LobbyUi.FillPlaceholder(screen, "ARBatikList_Placeholder", "Daftar motif AR beserta bintang yang sudah kamu raih akan tampil di sini.");
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>
    /// Two stacked indigo bands read as a glitch: the panel's own band goes, its live summary takes the place of the
    /// host's fixed subtitle, and the grid moves up into the freed room.
    /// </summary>
    private static void ShareOneTitleBand(RectTransform hostHeader, Transform panel)
    {
        // The band is looked up as a direct child of the panel, while the summary may sit at any
        // depth inside that band.
        var ownBand = panel.Find("Header");
        var summary = ownBand?.FindDeep("Summary_Text") as RectTransform;
        var hostSubtitle = hostHeader.Find("Subtitle_Text") as RectTransform;
        // All or nothing: if any of the three pieces is missing, both bands stay as they were.
        // Going on with only some of them could hide a title without putting anything in its
        // place.
        if (ownBand == null || summary == null || hostSubtitle == null) return;
        // The summary has to leave its old band before that band is deactivated below, or it would
        // disappear with it. Its world position is not kept, because the placement is copied from
        // the subtitle next.
        summary.SetParent(hostHeader, worldPositionStays: false);
        summary.AnchorMin = hostSubtitle.AnchorMin; summary.AnchorMax = hostSubtitle.AnchorMax; summary.Pivot = hostSubtitle.Pivot;
        summary.SizeDelta = hostSubtitle.SizeDelta; summary.AnchoredPosition = hostSubtitle.AnchoredPosition;
        hostSubtitle.GameObject.SetActive(false);
        ownBand.GameObject.SetActive(false);
        // The list's upper right corner is set exactly on its anchor, which removes the gap that
        // was kept for the hidden band.
        if (panel.FindDeep("ARBatik_Scroll") is RectTransform scroll) scroll.OffsetMax = Vector2.Zero;
    }

    // --- history -------------------------------------------------------------------------------

    private static void History(RectTransform canvas, Lobby_Function lobby)
    {
        var theme = LobbyUi.Theme;
        var articles = ArticleLibrary.LoadAll();
        var screen = LobbyUi.FullScreen(canvas, "History_Panel");
        // Declared before Close, which captures the list itself and not its contents. Pages added
        // in the loop further down are therefore hidden as well when the panel closes.
        var pages = new List<GameObject>();
        void Close()
        {
            // Pages are switched off first, because an article left active would show again the
            // next time the history screen is activated.
            foreach (var p in pages) p.SetActive(false);
            lobby.HideHistory_Panel();
        }
        LobbyUi.Header(screen, "Sejarah Batik", "Kisah kain yang diakui dunia", Close, "HistoryClose_Button");
        lobby.History_Panel = screen.GameObject;

        var index = UiFactory.ScrollView(screen, "L1_History_List", theme, background: Color32.Clear.WithAlpha(0));
        var indexRt = (RectTransform)index.Transform;
        // The list fills the screen, then its top edge is lowered by the header height so that the
        // first article does not start underneath the header.
        indexRt.Stretch(); indexRt.OffsetMax = new Vector2(0, -LobbyUi.HeaderHeight);
        index.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(18, 18, 18, 28);
        index.Content.GameObject.GetComponent<VerticalLayoutGroup>()!.Spacing = 14;
        lobby.L1_History_List = index.GameObject;
        LobbyUi.Paragraph(index.Content, "History_Intro", "Pilih artikel untuk membaca sejarah, alat, dan gaya batik dari berbagai daerah.", TextStyle.Body, theme.InkMuted);

        var colours = new[] { BatikTheme.Sogan, BatikTheme.Indigo, BatikTheme.Leaf, BatikTheme.Mengkudu, BatikTheme.SogaGold };
        // Each article gets a page and a tile that opens it. Colours repeat after five: the sixth
        // article has i = 5, and 5 % 5 = 0 gives Sogan again.
        for (int i = 0; i < articles.Count; i++)
        {
            var article = articles[i];
            var page = ArticlePage(screen, article, lobby);
            pages.Add(page);
            // Three pages have lobby methods of their own; any other article goes through the
            // general ShowArticlePage. Because page is declared inside the loop, each lambda keeps
            // its own page and not the last one built.
            Action open = article.lobbyPage switch
            {
                "L2_MBP_Exp" => lobby.ShowMBP_Exp,
                "L2_BatikPekalongan_Exp" => lobby.ShowBatikPekalongan_Exp,
                "L2_BatikSby_exp" => lobby.ShowBatikSurabaya_Exp,
                _ => () => lobby.ShowArticlePage(page),
            };
            // An article without paragraphs gets an empty caption; indexing the first paragraph
            // unchecked would throw.
            string caption = article.paragraphs.Count > 0 ? FirstSentence(article.paragraphs[0]) : "";
            LobbyUi.MenuTile(index.Content, "Article_" + article.id + "_Button", (i + 1).ToString(CultureInfo.InvariantCulture),
                article.title, caption, colours[i % colours.Length], open, 80);
        }
        if (articles.Count == 0)
            LobbyUi.Paragraph(index.Content, "History_Empty", "Artikel belum tersedia.", TextStyle.Body, theme.InkMuted);
        // List and screen are deactivated separately, so activating the screen alone does not
        // bring the list back; the list has to be activated too.
        index.GameObject.SetActive(false);
        screen.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one hidden page with a fixed bar on top and scrolling text below. For the three known
    /// lobbyPage values it also stores the page in the matching lobby field, which must be in place
    /// before the lobby's own show and hide methods can use it.
    /// </summary>
    private static GameObject ArticlePage(RectTransform screen, Article article, Lobby_Function lobby)
    {
        var theme = LobbyUi.Theme;
        // This name is also the prefix for the page's child objects. An article with id "x" and no
        // lobbyPage gives "Article_x", "Article_x_Bar", "Article_x_Scroll" and so on.
        string name = article.lobbyPage.Length > 0 ? article.lobbyPage : "Article_" + article.id;
        var page = LobbyUi.Body(screen, name);
        switch (article.lobbyPage)
        {
            case "L2_MBP_Exp": lobby.L2_MBP_Exp = page.GameObject; break;
            case "L2_BatikPekalongan_Exp": lobby.L2_BatikPekalongan_Exp = page.GameObject; break;
            case "L2_BatikSby_exp": lobby.L2_BatikSby_exp = page.GameObject; break;
        }

        var bar = UiFactory.Panel(page, name + "_Bar", theme, theme.SurfaceAlt, radius: 0);
        // Anchored across the full width at the top edge with the pivot on that edge, so the bar
        // grows downwards: a height of 60 covers the first 60 units of the page.
        bar.RectTransform.AnchorMin = new Vector2(0, 1); bar.RectTransform.AnchorMax = new Vector2(1, 1); bar.RectTransform.Pivot = new Vector2(0.5f, 1);
        bar.RectTransform.SizeDelta = new Vector2(0, 60); bar.RectTransform.AnchoredPosition = Vector2.Zero;
        (string backName, Action back) = article.lobbyPage switch
        {
            "L2_BatikPekalongan_Exp" => ("backButton_BatikExp", (Action)lobby.HideHistory_BatikExp),
            "L2_BatikSby_exp" => ("backButton_BatikSby", lobby.HideHistory_BatikSby),
            _ => (name + "_Back", () => lobby.HideArticlePage(page.GameObject)),
        };
        var backButton = UiFactory.Button(bar.Transform, backName, "← Daftar artikel", theme, ButtonStyle.Secondary);
        ((RectTransform)backButton.Transform).Place(new Vector2(0, 0.5f), new Vector2(200, 44), new Vector2(16, 0), new Vector2(0, 0.5f));
        backButton.OnClick.AddListener(back);
        // The same action serves the visible button and the back handler, so both ways out leave
        // the lobby in the same state. The handler is on the page, not on the button, and so does
        // not depend on the button being visible.
        page.GameObject.AddComponent<BackHandler>().OnBack.AddListener(back);
        if (backName == "backButton_BatikExp") lobby.backButton_BatikExp = backButton.GameObject;
        if (backName == "backButton_BatikSby") lobby.backButton_BatikSby = backButton.GameObject;
        // These two back buttons start hidden even when their page is activated, and the lobby
        // holds references to them so it can show them. On other pages the button is simply
        // visible with its page.
        if (article.lobbyPage is "L2_BatikPekalongan_Exp" or "L2_BatikSby_exp") backButton.GameObject.SetActive(false);

        var scroll = UiFactory.ScrollView(page, name + "_Scroll", theme, background: Color32.Clear.WithAlpha(0));
        var srt = (RectTransform)scroll.Transform;
        // The 60 matches the bar's height set above; change both together or the text will run
        // under the bar or leave a gap.
        srt.Stretch(); srt.OffsetMax = new Vector2(0, -60);
        var layout = scroll.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = new RectOffset(18, 18, 16, 28);
        var card = LobbyUi.Card(scroll.Content, name + "_Card", 12);
        var title = UiFactory.Label(card, name + "_Title", article.title, theme, TextStyle.Title, theme.Ink);
        title.FontSize = 26;
        UiFactory.Panel(card, name + "_Rule", theme, theme.Accent, radius: 2).WithLayoutSize(4, 72).RaycastTarget = false;
        for (int i = 0; i < article.paragraphs.Count; i++)
            LobbyUi.Paragraph(card, name + "_Paragraph_" + i.ToString(CultureInfo.InvariantCulture), article.paragraphs[i]);
        page.GameObject.SetActive(false);
        return page.GameObject;
    }

    /// <summary>
    /// Cuts after the first full stop that is followed by a space, keeping the stop: "Batik tulis.
    /// Dibuat tangan." has it at index 11, so the first 12 characters, "Batik tulis.", are
    /// returned. With no such stop, or one at index 0, the whole paragraph comes back.
    /// </summary>
    private static string FirstSentence(string paragraph)
    {
        int dot = paragraph.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? paragraph[..(dot + 1)] : paragraph;
    }

    // --- guide, profile, quit, advisory -----------------------------------------------------------

    private static GameObject Guide(RectTransform canvas, Lobby_Function lobby)
    {
        var theme = LobbyUi.Theme;
        var guide = GuideContent.Load();
        var screen = LobbyUi.FullScreen(canvas, "GuidesProfile");
        // An empty title is turned into null, so the header is given no subtitle instead of a
        // blank one.
        LobbyUi.Header(screen, "Panduan", guide.title.Length > 0 ? guide.title : null, lobby.HideGuidesProfile_Panel, "GuideClose_Button");
        var list = LobbyUi.ScrollBody(screen, "Guide_Scroll");
        foreach (var section in guide.sections)
        {
            var card = LobbyUi.Card(list, "Guide_" + section.id, 8);
            LobbyUi.Heading(card, "Guide_" + section.id + "_Title", section.title);
            // Object names count from 0 and the visible numbers from 1: the first step of section
            // "x" is named "Guide_x_Step_0" and its text begins with "1. ".
            for (int i = 0; i < section.steps.Count; i++)
                LobbyUi.Paragraph(card, "Guide_" + section.id + "_Step_" + i.ToString(CultureInfo.InvariantCulture),
                    (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + section.steps[i]);
        }
        if (guide.sections.Count == 0) LobbyUi.Paragraph(list, "Guide_Empty", "Panduan belum tersedia.", TextStyle.Body, theme.InkMuted);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>
    /// The returned overlay is what gets shown and hidden; the card inside it holds the content.
    /// The login manager is needed only for the logout button, while closing goes through the
    /// lobby.
    /// </summary>
    private static GameObject Profile(RectTransform canvas, BatikContext context, Lobby_Function lobby, LoginManager login)
    {
        var theme = LobbyUi.Theme;
        var (overlay, card) = LobbyUi.Modal(canvas, "BoardProfile", "Profil Pemain", 410);
        // The three lines start with guest values. The lobby keeps the text objects, so real
        // account details can be written in without rebuilding the panel.
        lobby.UsernameText = ProfileLine(card, "UsernameText", "Username: Guest", bold: true);
        lobby.roleText = ProfileLine(card, "roleText", "Role: User", bold: false);
        lobby.IdText = ProfileLine(card, "IdText", "Player ID: 0000", bold: false);

        // Tall enough for three rows of tiles under the board's title band; the card still fits the stage.
        var slot = UiFactory.Rect(card, "Achievements_Slot").WithLayoutSize(430);
        // Either the achievements board or a placeholder fills the slot. The slot's height is
        // fixed beforehand, so the buttons below stay in the same place in both cases.
        if (LobbyPanels.Build(LobbyPanels.Achievements, slot, context) is { } board)
        {
            if (board.Transform is RectTransform rt) rt.Stretch();
            // The board's tiles are sized for the full stage; inside the profile card three columns only fit smaller.
            if (board.GetComponentInChildren<GridLayoutGroup>(true) is { } grid)
            {
                // Three cells of 104 with two gaps of 10 take 332 units across, and three rows
                // take the same height. In the 430 slot that leaves 98 for the title band and any
                // padding.
                grid.CellSize = new Vector2(104, 104);
                grid.Spacing = new Vector2(10, 10);
            }
            board.SetActive(true);
        }
        else
        {
            var box = UiFactory.Panel(slot, "Achievements_Placeholder", theme, theme.SurfaceAlt.WithAlpha(140));
            box.RectTransform.Stretch();
            box.RaycastTarget = false;
            var art = UiFactory.Image(box.Transform, "Achievements_Art", BatikTheme.KawungTile(80, BatikTheme.Sogan.WithAlpha(130)));
            art.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(80, 80), new Vector2(0, -40), new Vector2(0.5f, 1));
            var text = UiFactory.Label(box.Transform, "Achievements_Text", "Pencapaian tiap motif yang sudah kamu mainkan akan tampil di sini.", theme, TextStyle.Body, theme.InkMuted, TextAnchor.UpperCenter);
            text.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(330, 100), new Vector2(0, -140), new Vector2(0.5f, 1));
        }
        var row = LobbyUi.ButtonRow(card, "Profile_Buttons");
        LobbyUi.RowButton(row, "ProfileClose_Button", "Tutup", lobby.HideBoardProfile_Panel, ButtonStyle.Secondary);
        LobbyUi.RowButton(row, "Logout_Button", "Keluar Akun", login.Logout, ButtonStyle.Danger);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Makes a single-line text in a row of fixed height 28. Wrapping is off and overflow ends in
    /// an ellipsis, so a long username is shortened instead of running into the line below.
    /// </summary>
    private static Text ProfileLine(RectTransform card, string name, string text, bool bold)
    {
        var t = UiFactory.Label(card, name, text, LobbyUi.Theme, TextStyle.Body, bold ? LobbyUi.Theme.Ink : LobbyUi.Theme.InkMuted);
        t.Bold = bold; t.Wrap = false; t.Overflow = TextOverflow.Ellipsis;
        t.WithLayoutSize(28);
        return t;
    }

    /// <summary>
    /// The question starts with the QuitTextAccount wording, and the lobby keeps the text object so
    /// it can change the message before showing the panel. Both buttons leave hiding or quitting to
    /// the lobby.
    /// </summary>
    private static GameObject QuitPanel(RectTransform canvas, Lobby_Function lobby)
    {
        var (overlay, card) = LobbyUi.Modal(canvas, "Quit_Panel", "Keluar dari aplikasi?", 360);
        lobby.Quit_Text = LobbyUi.Paragraph(card, "Quit_Text", Lobby_Function.QuitTextAccount, TextStyle.Body, LobbyUi.Theme.InkMuted);
        var row = LobbyUi.ButtonRow(card, "Quit_Buttons");
        LobbyUi.RowButton(row, "QuitCancel_Button", "Batal", lobby.HideQuitPanel, ButtonStyle.Secondary);
        LobbyUi.RowButton(row, "QuitConfirm_Button", "Keluar", lobby.QuitGame, ButtonStyle.Danger);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// The panel does not remember what the player was about to start. Both answers go to the
    /// lobby, which has to know what Lanjutkan should continue with and what Batal should drop.
    /// </summary>
    private static GameObject Advisory(RectTransform canvas, Lobby_Function lobby)
    {
        var (overlay, card) = LobbyUi.Modal(canvas, "ParentalAdvisoryPanel", "Pendampingan Orang Tua", 380);
        LobbyUi.Paragraph(card, "Advisory_Text",
            "Permainan ini memakai kamera dan layar cukup lama. Anak-anak sebaiknya bermain dengan didampingi orang tua atau guru, dan beristirahat sejenak setiap 20 menit.",
            TextStyle.Body, LobbyUi.Theme.Ink);
        var row = LobbyUi.ButtonRow(card, "Advisory_Buttons");
        LobbyUi.RowButton(row, "Advisory_Cancel_Button", "Batal", lobby.OnParentalAdvisoryCancel, ButtonStyle.Secondary);
        LobbyUi.RowButton(row, "Advisory_Continue_Button", "Lanjutkan", lobby.OnParentalAdvisoryContinue);
        overlay.SetActive(false);
        return overlay;
    }
}
