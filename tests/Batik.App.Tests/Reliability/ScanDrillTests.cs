using Batik.App.ARScan;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.App.Tests.ARScan;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// The scan scene while the catalogue call or the motif picture's download fails: the status line says why in the
/// error colour, the spinner stops, and opening the scan again once the service is back prepares the marker.
/// </summary>
public class ScanDrillTests
{
    public static TheoryData<string, Fault> Cases()
    {
        var cases = new TheoryData<string, Fault>();
        foreach (var fault in DrillCases.AllFaults)
        {
            cases.Add("/gamebackend/Client/GetTitleData", fault);
            cases.Add("/storage", fault);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AFailedLoadIsToldAtOnceAndOpeningTheScanAgainPreparesTheMarker(string call, Fault fault)
    {
        FaultProxy? proxy = null;
        await using var rig = ARScanTestRig.Start(route: FaultProxy.InFront(p => proxy = p));
        await using var _ = proxy!;
        ARScanTestRig.Choose(rig.Catalogue().First(m => m.nama == "Kawung"));
        BatikContext.Current.Backend.TimeoutSeconds = 1;
        SupabaseStorage.Instance.functionTimeoutSeconds = 1;
        SupabaseStorage.Instance.downloadTimeoutSeconds = 1;
        proxy!.SlowDelay = TimeSpan.FromSeconds(3);
        proxy.Prefix = call;
        proxy.Fault = fault;

        rig.LoadScan();
        var loader = ARScanTestRig.Find<ARDynamicImageLoader>();
        // Far beyond the wait below: the failure itself has to end the wait, not the scan's time limit.
        loader.catalogueTimeoutSeconds = 600;
        Assert.True(rig.RunPaced(() => loader.IsFinished, 30), "the marker preparation never ended: " + rig.StatusText);
        rig.Host.Step(2);
        Assert.True(proxy.Spoiled > 0, "the fault was never hit");
        string expected = call.StartsWith("/storage", StringComparison.Ordinal) ? ARDynamicImageLoader.DownloadFailedMessage : ARDynamicImageLoader.CatalogueTimeoutMessage;
        Assert.Equal(expected, rig.StatusText);
        Assert.Equal(ARScanStatusUI.ErrorColour, rig.StatusColour);
        Assert.False(ARScanTestRig.Find<ARScanStatusUI>().IsLoading);
        rig.SaveScreen(Path.Combine(Path.GetTempPath(), "rel2-scan-" + (expected == ARDynamicImageLoader.DownloadFailedMessage ? "picture" : "catalogue") + ".png"));

        proxy.Fault = Fault.None;
        rig.LoadScan();
        var again = ARScanTestRig.Find<ARDynamicImageLoader>();
        Assert.True(rig.RunPaced(() => again.IsFinished, 30), "the second scan never got ready");
        rig.Host.Step(2);
        Assert.Equal(1, again.runtimeLibrary!.Count);
        // The cloth may be found at once, which replaces the hint.
        Assert.True(rig.StatusText == ARDynamicImageLoader.ScanHintMessage || rig.StatusText.StartsWith(ARDynamicSpawnManager.FoundMessagePrefix, StringComparison.Ordinal), rig.StatusText);
    }
}
