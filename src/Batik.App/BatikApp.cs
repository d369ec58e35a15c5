using Batik.App.Kernel;
using Batik.Engine.Hosting;

namespace Batik.App;

/// <summary>Wires the app into the engine: the run's context on these services, the scenes, and a new run at each engine start.</summary>
public static class BatikApp
{
    private static bool _configured;

    public static BatikContext Configure(ServiceEndpoints endpoints)
    {
        var context = BatikContext.Configure(endpoints);
        Wire();
        return context;
    }

    /// <summary>Registers the scenes and panels, once; a desktop run does it before its services are up, so its window opens at once.</summary>
    public static void Wire()
    {
        if (_configured) return;
        _configured = true;
        BatikScenes.RegisterAll();
        Catalogue.CataloguePanels.Register();
        Artist.ArtistPanels.Register();
        Customization.Extraction.ExtractionPanels.Register();
        Shell.CustomizeBoard.Register();
        Customization.Squaring.SquaringPanel.Register();
        EngineLoop.OnReset(BatikContext.BeginRun);
    }
}
