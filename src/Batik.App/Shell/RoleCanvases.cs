/*
 * Assembles the canvas for each of the two roles: a main menu of tiles, then the boards those
 * tiles lead to. Tiles and back buttons call methods on the lobby, the board manager or the login
 * manager, and the finished GameObjects are stored in fields of the first two. Both builders share
 * MainMenu and Board, so a role differs just in its texts, handlers and set of boards. Boards are
 * left inactive when built, while the main menus' active state isn't touched here.
 */
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Shell;

/// <summary>Builds the artist and administrator canvases: their main menus and the boards behind them.</summary>
public static class RoleCanvases
{
    /// <summary>One tile of a role's main menu.</summary>
    private readonly record struct Tile(string Name, string Symbol, string Title, string Caption, Color32 Badge, Action OnClick);

    public static void BuildArtist(RectTransform canvas, BatikContext context, Lobby_Function lobby, LoginManager login, BatikArtist_UI_Manager boards)
    {
        // The tiles take method references on lobby, so the menu can be built before the boards
        // exist; nothing is opened until a tile is clicked.
        var menu = MainMenu(canvas, context, "Artist", "Mode Batik Artist", "Kelola motif dan rancanganmu", login,
            new("ArtistUpload_Button", "+", "Unggah Motif Baru", "Gambar, nama, dan deskripsi motif", BatikTheme.SogaGold, lobby.ShowArtistUpload),
            new("ArtistCollection_Button", "▦", "Koleksi Saya", "Ubah atau hapus motif kirimanmu", BatikTheme.Sogan, lobby.ShowArtistCollection),
            new("ArtistCustomize_Button", "✂", "Kustomisasi Batik", "Dari foto kain menjadi rancangan baru", BatikTheme.Leaf, lobby.ShowArtistCustomize),
            new("ArtistPlayAsUser_Button", "▶", "Main sebagai User", "Pindai, jiplak, kuis, dan artikel", BatikTheme.Indigo, lobby.ArtistPlayAsUser));
        // Lobby and board manager hold the same menu object, so hiding it through one is seen by
        // the other.
        lobby.Artist_MainMenu = boards.Artist_MainMenu = menu;

        // The upload board returns through the board manager, whereas the other artist boards
        // return through the lobby.
        lobby.Artist_UploadBoard = Board(canvas, context, LobbyBoards.ArtistUpload, "Unggah Motif Baru", "Kirim motif ke katalog", boards.BackToArtistMenu,
            "Di sini kamu akan memilih gambar motif, memberi nama dan deskripsi, lalu mengirimkannya ke katalog.");
        // Shared with the board manager for the same reason as the menu; the remaining boards are
        // stored in the lobby alone.
        boards.Artist_UploadBoard = lobby.Artist_UploadBoard;
        lobby.Artist_CollectionBoard = Board(canvas, context, LobbyBoards.ArtistCollection, "Koleksi Saya", "Motif yang sudah kamu kirim", lobby.Hide_ArtistCollectionBoard,
            "Motif kirimanmu akan tampil di sini; ketuk salah satunya untuk mengubah atau menghapusnya.");
        lobby.Artist_BatikExpBoard = Board(canvas, context, LobbyBoards.ArtistBatikExp, "Detail Motif", "Judul, deskripsi, dan gambar", lobby.Hide_BatikExpBoard,
            "Detail motif yang dipilih dari koleksimu akan tampil di sini.");
        lobby.Artist_CustomizeBoard = Board(canvas, context, LobbyBoards.ArtistCustomize, "Kustomisasi Batik", "Dari foto kain menjadi rancangan", lobby.BackToArtistMenu,
            "Luruskan foto kain, potong motifnya, susun di kanvas, lalu warnai rancanganmu.");
    }

    public static void BuildAdmin(RectTransform canvas, BatikContext context, Lobby_Function lobby, LoginManager login, BatikArtist_UI_Manager boards)
    {
        // Follows the artist's layout, with a dashboard tile in place of customization. That tile
        // has no board of its own below, since its handler opens the dashboard.
        var menu = MainMenu(canvas, context, "Admin", "Mode Administrator", "Kelola katalog motif", login,
            new("AdminUpload_Button", "+", "Unggah Motif", "Tambahkan motif ke katalog", BatikTheme.SogaGold, lobby.ShowAdminUpload),
            new("AdminCollection_Button", "▦", "Koleksi Motif", "Ubah atau hapus motif katalog", BatikTheme.Sogan, lobby.ShowAdminCollection),
            new("AdminDashboard_Button", "⚙", "Dasbor PlayFab", "Buka dasbor backend di peramban", BatikTheme.Mengkudu, lobby.OpenPlayFabDashboard),
            new("AdminPlayAsUser_Button", "▶", "Main sebagai User", "Pindai, jiplak, kuis, dan artikel", BatikTheme.Indigo, lobby.AdminPlayAsUser));
        // One menu object, referenced from both managers, as on the artist canvas.
        lobby.Admin_MainMenu = boards.Admin_MainMenu = menu;

        lobby.Admin_UploadBoard = Board(canvas, context, LobbyBoards.AdminUpload, "Unggah Motif", "Tambahkan motif ke katalog", boards.BackToAdmintMenu,
            "Di sini administrator memilih gambar motif, memberi nama dan deskripsi, lalu menambahkannya ke katalog.");
        // Both managers must point at this same upload board, because its back handler belongs to
        // one and its tile handler to the other.
        boards.Admin_UploadBoard = lobby.Admin_UploadBoard;
        lobby.Admin_CollectionBoard = Board(canvas, context, LobbyBoards.AdminCollection, "Koleksi Motif", "Seluruh motif katalog", lobby.Hide_AdminCollectionBoard,
            "Semua motif katalog akan tampil di sini untuk diubah atau dihapus.");
        lobby.Admin_BatikExpBoard = Board(canvas, context, LobbyBoards.AdminBatikExp, "Detail Motif", "Judul, deskripsi, dan gambar", lobby.Hide_AdminBatikExpBoard,
            "Detail motif yang dipilih akan tampil di sini.");
    }

    /// <summary>A role's main menu ("Artist_MainMenu", "Admin_MainMenu"): the header, the greeting, its tiles and the sign-out button.</summary>
    private static GameObject MainMenu(RectTransform canvas, BatikContext context, string role, string title, string subtitle, LoginManager login, params Tile[] tiles)
    {
        // Object names are built from the role: "Artist" gives "Artist_MainMenu",
        // "ArtistMenu_Scroll" and "ArtistLogout_Button". Changing the role text therefore renames
        // the objects.
        var menu = LobbyUi.FullScreen(canvas, role + "_MainMenu");
        LobbyUi.Header(menu, title, subtitle);
        AccountGreeting.AddTo(menu, context);
        var list = LobbyUi.ScrollBody(menu, role + "Menu_Scroll");
        // Tiles are added in argument order, which sets their order in the scrolled list.
        foreach (var t in tiles) LobbyUi.MenuTile(list, t.Name, t.Symbol, t.Title, t.Caption, t.Badge, t.OnClick);
        // Added to the same list after the tiles, so signing out comes last.
        LobbyUi.LayoutButton(list, role + "Logout_Button", "Keluar Akun", login.Logout, ButtonStyle.Danger);
        return menu.GameObject;
    }

    /// <summary>A board filled by the subsystem registered under its name, else a placeholder with its way back.</summary>
    private static GameObject Board(RectTransform canvas, BatikContext context, string name, string title, string subtitle, Action back, string placeholder)
    {
        var screen = LobbyUi.FullScreen(canvas, name);
        // The name is the key to the registered builder as well as the screen's object name. When
        // a builder returns content, the title, subtitle, back action and placeholder text passed
        // in are not used, so that content has to bring its own header and way back.
        if (LobbyPanels.Build(name, screen, context) is { } content) content.SetActive(true);
        else
        {
            LobbyUi.Header(screen, title, subtitle, back, name + "_Back_Button");
            LobbyUi.FillPlaceholder(screen, name, placeholder);
        }
        // Hidden whichever branch ran; the screen has to be activated before its content can be
        // seen.
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }
}
