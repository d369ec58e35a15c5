using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Shell;

/// <summary>Builds the artist and administrator canvases: their main menus and the boards behind them.</summary>
public static class RoleCanvases
{
    public static void BuildArtist(RectTransform canvas, BatikContext context, Lobby_Function lobby, LoginManager login, BatikArtist_UI_Manager boards)
    {
        var menu = LobbyUi.FullScreen(canvas, "Artist_MainMenu");
        LobbyUi.Header(menu, "Mode Batik Artist", "Kelola motif dan rancanganmu");
        AccountGreeting.AddTo(menu, context);
        var list = LobbyUi.ScrollBody(menu, "ArtistMenu_Scroll");
        LobbyUi.MenuTile(list, "ArtistUpload_Button", "+", "Unggah Motif Baru", "Gambar, nama, dan deskripsi motif", BatikTheme.SogaGold, lobby.ShowArtistUpload);
        LobbyUi.MenuTile(list, "ArtistCollection_Button", "▦", "Koleksi Saya", "Ubah atau hapus motif kirimanmu", BatikTheme.Sogan, lobby.ShowArtistCollection);
        LobbyUi.MenuTile(list, "ArtistCustomize_Button", "✂", "Kustomisasi Batik", "Dari foto kain menjadi rancangan baru", BatikTheme.Leaf, lobby.ShowArtistCustomize);
        LobbyUi.MenuTile(list, "ArtistPlayAsUser_Button", "▶", "Main sebagai User", "Pindai, jiplak, kuis, dan artikel", BatikTheme.Indigo, lobby.ArtistPlayAsUser);
        LobbyUi.LayoutButton(list, "ArtistLogout_Button", "Keluar Akun", login.Logout, ButtonStyle.Danger);
        lobby.Artist_MainMenu = menu.GameObject;
        boards.Artist_MainMenu = menu.GameObject;

        lobby.Artist_UploadBoard = Board(canvas, context, LobbyBoards.ArtistUpload, "Unggah Motif Baru", "Kirim motif ke katalog", boards.BackToArtistMenu,
            "Di sini kamu akan memilih gambar motif, memberi nama dan deskripsi, lalu mengirimkannya ke katalog.");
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
        var menu = LobbyUi.FullScreen(canvas, "Admin_MainMenu");
        LobbyUi.Header(menu, "Mode Administrator", "Kelola katalog motif");
        AccountGreeting.AddTo(menu, context);
        var list = LobbyUi.ScrollBody(menu, "AdminMenu_Scroll");
        LobbyUi.MenuTile(list, "AdminUpload_Button", "+", "Unggah Motif", "Tambahkan motif ke katalog", BatikTheme.SogaGold, lobby.ShowAdminUpload);
        LobbyUi.MenuTile(list, "AdminCollection_Button", "▦", "Koleksi Motif", "Ubah atau hapus motif katalog", BatikTheme.Sogan, lobby.ShowAdminCollection);
        LobbyUi.MenuTile(list, "AdminDashboard_Button", "⚙", "Dasbor PlayFab", "Buka dasbor backend di peramban", BatikTheme.Mengkudu, lobby.OpenPlayFabDashboard);
        LobbyUi.MenuTile(list, "AdminPlayAsUser_Button", "▶", "Main sebagai User", "Pindai, jiplak, kuis, dan artikel", BatikTheme.Indigo, lobby.AdminPlayAsUser);
        LobbyUi.LayoutButton(list, "AdminLogout_Button", "Keluar Akun", login.Logout, ButtonStyle.Danger);
        lobby.Admin_MainMenu = menu.GameObject;
        boards.Admin_MainMenu = menu.GameObject;

        lobby.Admin_UploadBoard = Board(canvas, context, LobbyBoards.AdminUpload, "Unggah Motif", "Tambahkan motif ke katalog", boards.BackToAdmintMenu,
            "Di sini administrator memilih gambar motif, memberi nama dan deskripsi, lalu menambahkannya ke katalog.");
        boards.Admin_UploadBoard = lobby.Admin_UploadBoard;
        lobby.Admin_CollectionBoard = Board(canvas, context, LobbyBoards.AdminCollection, "Koleksi Motif", "Seluruh motif katalog", lobby.Hide_AdminCollectionBoard,
            "Semua motif katalog akan tampil di sini untuk diubah atau dihapus.");
        lobby.Admin_BatikExpBoard = Board(canvas, context, LobbyBoards.AdminBatikExp, "Detail Motif", "Judul, deskripsi, dan gambar", lobby.Hide_AdminBatikExpBoard,
            "Detail motif yang dipilih akan tampil di sini.");
    }

    /// <summary>A board filled by the subsystem registered under its name, else a placeholder with its way back.</summary>
    private static GameObject Board(RectTransform canvas, BatikContext context, string name, string title, string subtitle, Action back, string placeholder)
    {
        var screen = LobbyUi.FullScreen(canvas, name);
        if (LobbyPanels.Build(name, screen, context) is { } content) content.SetActive(true);
        else
        {
            LobbyUi.Header(screen, title, subtitle, back, name + "_Back_Button");
            LobbyUi.FillPlaceholder(screen, name, placeholder);
        }
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }
}
