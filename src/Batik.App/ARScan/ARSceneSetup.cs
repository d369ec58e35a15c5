using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.Engine.Core;
using Batik.Engine.Platform;

namespace Batik.App.ARScan;

/// <summary>What the scan and the tracing scene both set up before their own parts.</summary>
public static class ARSceneSetup
{
    /// <summary>
    /// 60 fps pacing, since frame-paced behaviour (spinner, gestures, the tracker's confirm frames) is tuned for it,
    /// and a preview motif when the scene was opened on its own.
    /// </summary>
    public static void Prepare(BatikContext context)
    {
        if (Screen.TargetFrameRate <= 0 || Screen.TargetFrameRate > 60) Screen.TargetFrameRate = 60;
        ARScanCatalogueStarter.ChoosePreviewMotifIfAlone(ARScanSceneOptions.PreviewWhenStartedAlone, context.Session);
    }

    /// <summary>The scene's storage client and its motif catalogue, which the marker loader and the tracked content read.</summary>
    public static void CatalogueServices(BatikContext context)
    {
        GameObject.Create("SupabaseStorage").AddComponent<SupabaseStorage>().context = context;
        var dbGo = GameObject.Create("MotifDatabase");
        dbGo.AddComponent<MotifDatabase>();
        var starter = dbGo.AddComponent<ARScanCatalogueStarter>();
        starter.context = context;
        starter.previewWhenStartedAlone = ARScanSceneOptions.PreviewWhenStartedAlone;
    }
}
