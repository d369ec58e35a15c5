using Batik.App.Shell;

namespace Batik.App.Catalogue;

/// <summary>Offers the catalogue's lobby panels to the lobby scene by name.</summary>
public static class CataloguePanels
{
    public static void Register()
    {
        LobbyPanels.Register(LobbyPanels.ArMotifList, parent => ArMotifListPanel.Build(parent));
        LobbyPanels.Register(LobbyPanels.Achievements, parent => AchievementsBoardPanel.Build(parent));
    }
}
