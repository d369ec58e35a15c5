using Batik.App.Kernel;
using Batik.App.Tests.Customization;
using Batik.Engine.UI;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// The extraction panel while the image backend fails on opening a session or on a tap: the panel says why, is
/// not left waiting, and works once the backend is back. (Its requests wait at least 10 s by rule; the drill lowers
/// that floor to 1 s, so the slow case costs seconds, not tens of them.)
/// </summary>
public sealed class ExtractionDrillTests : IAsyncLifetime
{
    private LiveServices _services = null!;
    private FaultProxy _proxy = null!;
    private ExtractionRig _rig = null!;

    public async Task InitializeAsync()
    {
        _services = LiveServices.Start();
        _proxy = await FaultProxy.Start(_services.Running.BaseAddress);
        BatikApp.Configure(_proxy.Route(_services.Running.Manifest));
        _rig = new ExtractionRig();
        _proxy.Prefix = "/imaging/v1/sessions";
        _proxy.SlowDelay = TimeSpan.FromSeconds(3);
        BatikContext.Current.ImageBackendMinTimeoutSeconds = 1;
        _rig.Extract.requestTimeoutSeconds = 1;
    }

    public async Task DisposeAsync()
    {
        _rig.Dispose();
        await _proxy.DisposeAsync();
        await _services.DisposeAsync();
    }

    public static TheoryData<Fault> Faults() => DrillCases.EveryFault();

    private void AssertToldAndFree()
    {
        Assert.True(_proxy.Spoiled > 0, "the fault was never hit");
        Assert.False(_rig.Extract.IsRequestInProgress);
        string told = _rig.Extract.LastStatus;
        Assert.False(string.IsNullOrWhiteSpace(told), "nothing told");
        Assert.False(told.Contains('<'), "raw markup told: " + told);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void ASessionThatCannotOpenIsToldAndRetryOpensItOnceTheBackendIsBack(Fault fault)
    {
        _rig.SignIn("potong@batik.id");
        _rig.CommitPhoto();
        _proxy.Fault = fault;
        _rig.Navigation.OpenMenu(_rig.ExtractPanel);
        _rig.WaitForRequests();
        AssertToldAndFree();
        Assert.False(_rig.Extract.IsBackendReady);
        Assert.True(_rig.App.Host.IsVisible("RETRY"));

        _proxy.Fault = Fault.None;
        _rig.Click("RETRY");
        Assert.True(_rig.App.Host.RunUntil(() => _rig.Extract.IsBackendReady, 20), "the retry did not open a session: " + _rig.Extract.LastStatus);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedTapIsToldAndTheNextTapCutsTheMotifOut(Fault fault)
    {
        _rig.SignIn("ketuk@batik.id");
        _rig.CommitPhoto();
        _rig.OpenExtraction();
        var tap = _rig.Photo.Motifs[0].Tap;
        _proxy.Fault = fault;
        _rig.TapPixel(tap.X, tap.Y);
        _rig.WaitForRequests();
        AssertToldAndFree();
        Assert.False(_rig.Extract.HasMaskResult);

        _proxy.Fault = Fault.None;
        _rig.TapPixel(tap.X, tap.Y);
        _rig.WaitForRequests();
        Assert.True(_rig.Extract.HasMaskResult, "the next tap did not cut out: " + _rig.Extract.LastStatus);
    }
}
