using Batik.App.Kernel;

namespace Batik.App.Catalogue;

/// <summary>Offers the catalogue's lobby panels to the lobby scene by name.</summary>
public static class CataloguePanels
{
    public static void Register()
    {
        LobbyPanels.Register(LobbyPanels.ArMotifList, ArMotifListPanel.Build);
        LobbyPanels.Register(LobbyPanels.Achievements, AchievementsBoardPanel.Build);
    }
}
