using Batik.App.Feedback;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Hosting;

namespace Batik.App.Shell;

/// <summary>
/// The lobby "Lobby_Scene": the session manager and the lobby's menu logic on one object, the three role
/// canvases, the loading page and the feedback layer, with every reference set as the scene would set it.
/// </summary>
public static class LobbyScene
{
    public const string Name = SceneNames.Lobby;

    public static void Register()
    {
        SceneRegistry.Register(Name, scene => Build(scene, BatikContext.Current));
        // A new engine start is a new app run: a new session decides the sign-in screen again and the return flags are down.
        EngineLoop.OnReset(BatikContext.BeginRun);
        EngineLoop.OnReset(ARSceneController.ResetRun);
    }

    public static void Build(Scene scene, BatikContext context)
    {
        var manager = GameObject.Create("LobbyManager");
        var login = manager.AddComponent<LoginManager>();
        var lobby = manager.AddComponent<Lobby_Function>();
        var boards = manager.AddComponent<BatikArtist_UI_Manager>();
        var returns = manager.AddComponent<LobbyReturnHandler>();
        login.context = lobby.context = context;
        login.lobby = lobby;

        var user = LobbyUi.RootCanvas("canvasUser", 0);
        UserCanvas.Build(user.RectTransform, context, lobby, login, returns);
        SignInBoards.Build(user.RectTransform, login);

        var artist = LobbyUi.RootCanvas("canvasArtist", 1);
        RoleCanvases.BuildArtist(artist.RectTransform, context, lobby, login, boards);
        var admin = LobbyUi.RootCanvas("canvasAdmin", 2);
        RoleCanvases.BuildAdmin(admin.RectTransform, context, lobby, login, boards);

        var loading = LobbyUi.RootCanvas("canvasLoadingPage", 10);
        LoadingPage.Build(loading.RectTransform);

        var feedback = LobbyUi.RootCanvas("Feedback_Canvas", 20);
        FeedbackWidgets.Build(feedback.RectTransform);
        lobby.dashboardPopup = Artist.DashboardAddressPopup.Build(feedback.RectTransform);

        login.canvasUser = lobby.canvasUser = user.GameObject;
        login.canvasArtist = lobby.canvasArtist = artist.GameObject;
        login.canvasAdmin = lobby.canvasAdmin = admin.GameObject;
        login.canvasLoadingPage = loading.GameObject;
        artist.GameObject.SetActive(false);
        admin.GameObject.SetActive(false);
        loading.GameObject.SetActive(false);
    }
}
