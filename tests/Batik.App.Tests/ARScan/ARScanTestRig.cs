using Batik.App.ARScan;
using Batik.App.Backend;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Tests.ARScan;

/// <summary>
/// The scan scene over the real local services: a registered player, the seeded catalogue and motif
/// pictures, the simulated camera. Waits are paced near real time, since the camera and the tracker run on
/// their own threads at wall-clock speed while game time only moves with the host's steps.
/// </summary>
public sealed class ARScanTestRig : IAsyncDisposable
{
    public LiveServices Services { get; }
    public AppTestHost App { get; }
    public HeadlessHost Host => App.Host;

    private ARScanTestRig(LiveServices services, AppTestHost app)
    {
        Services = services;
        App = app;
    }

    /// <param name="route">The endpoints the app uses (e.g. through a proxy); the services' own by default.</param>
    public static ARScanTestRig Start(bool signIn = true, Func<LiveServices, ServiceEndpoints>? route = null)
    {
        ARScanSceneOptions.Reset();
        ARScanSceneOptions.PreviewWhenStartedAlone = false;
        ARSceneController.SceneNavigationState.OpenARBatikListOnLobby = false;
        SelectedBatikSession.CurrentMotif = null;
        SelectedBatikData.Clear();
        var services = LiveServices.Start();
        BatikApp.Configure(route?.Invoke(services) ?? services.Endpoints);
        var rig = new ARScanTestRig(services, new AppTestHost());
        if (signIn) rig.Register("pemindai@batik.id");
        return rig;
    }

    public void Register(string email)
    {
        bool done = false;
        string? error = null;
        GameBackendClient.Instance.RegisterPlayFabUser(email, "rahasia123", email.Split('@')[0], _ => done = true, e => { error = e.Error; done = true; });
        Assert.True(Host.RunUntil(() => done, 20), "no answer to the registration");
        Assert.Null(error);
    }

    /// <summary>The catalogue as the game backend serves it (the AR motif list reads the same).</summary>
    public List<MotifItem> Catalogue()
    {
        List<MotifItem>? items = null;
        GameBackendClient.Instance.GetTitleData(new[] { CatalogueJson.TitleDataKey },
            d => items = CatalogueJson.ParseObjectForm(d[CatalogueJson.TitleDataKey])?.items ?? new(), _ => items = new());
        Assert.True(Host.RunUntil(() => items != null, 20));
        return items!;
    }

    /// <summary>Chooses a motif as the lobby's AR motif list does.</summary>
    public static void Choose(MotifItem motif)
    {
        SelectedBatikSession.CurrentMotif = motif;
        SelectedBatikData.Set(motif);
    }

    public void LoadScan() => Host.LoadScene(ARScanScene.Name);

    /// <summary>Steps one frame per ~16 ms of wall time until the condition holds.</summary>
    public bool RunPaced(Func<bool> condition, double seconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Host.Step();
            Thread.Sleep(15);
        }
        return true;
    }

    public void StepPaced(int frames)
    {
        for (int i = 0; i < frames; i++) { Host.Step(); Thread.Sleep(15); }
    }

    public static T Find<T>() where T : class => GameObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException(typeof(T).Name + " missing");

    public string StatusText => Find<ARScanStatusUI>().statusText!.Value;
    public Color32 StatusColour => Find<ARScanStatusUI>().statusText!.Color;

    public void SaveScreen(string path) => File.WriteAllBytes(path, PictureCodec.EncodePng(Host.RenderScreen()));

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Services.DisposeAsync();
        ARScanSceneOptions.Reset();
        SelectedBatikSession.CurrentMotif = null;
        SelectedBatikData.Clear();
    }
}
