using Batik.App.Customization.Library;
using Batik.App.Kernel;

namespace Batik.App.Customization.Extraction;

/// <summary>Offers the extraction panel and the saved elements library to the customize board by name.</summary>
public static class ExtractionPanels
{
    public static void Register()
    {
        LobbyPanels.Register(ExtractProcessController.PanelName, ExtractProcessPanel.Build);
        LobbyPanels.Register(SavedElementsPanelController.PanelName, SavedElementsPanel.Build);
    }
}
