using Batik.App.Backend;
using Batik.Engine.Hosting;

namespace Batik.App.Shell;

/// <summary>Wires the app into the engine once per process: scenes, endpoints, and run-scoped state reset at each engine start.</summary>
public static class BatikApp
{
    private static bool _configured;

    public static void Configure(ServiceEndpoints endpoints)
    {
        ServiceEndpoints.Current = endpoints;
        if (_configured) return;
        _configured = true;
        BatikScenes.RegisterAll();
        Catalogue.CataloguePanels.Register();
        EngineLoop.OnReset(GameBackendClient.ResetInstance);
    }
}
