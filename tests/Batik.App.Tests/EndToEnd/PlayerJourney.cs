using Batik.App.ARScan;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.App.Tests.Shell;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Tests.EndToEnd;

/// <summary>
/// One player's way through the whole app: the real lobby on a headless engine, the real local services, and only
/// the clicks and keystrokes a player makes. Waits are conditions; the AR scene's waits are paced near wall-clock
/// speed because its camera and tracker run on their own threads.
/// </summary>
internal sealed class PlayerJourney : IAsyncDisposable
{
    public const string Password = "Rahasia-123";
    public const int SampleMotifs = 16;

    public LobbyRun Run { get; }
    public HeadlessHost Host => Run.Host;

    private PlayerJourney(LobbyRun run) => Run = run;

    public static PlayerJourney Start()
    {
        // Hand-over holders are process-wide; a journey starts from a fresh install.
        ARScanSceneOptions.Reset();
        SelectedBatikSession.CurrentMotif = null;
        SelectedBatikData.Clear();
        return new PlayerJourney(LobbyRun.Start());
    }

    public static AR_BatikListLoader MotifList => GameObject.FindObjectOfType<AR_BatikListLoader>(includeInactive: true)
        ?? throw new InvalidOperationException("the lobby has no AR motif list");

    public static ProfileAchievementGenerator Achievements => GameObject.FindObjectOfType<ProfileAchievementGenerator>(includeInactive: true)
        ?? throw new InvalidOperationException("the lobby has no achievements board");

    /// <summary>Registers through the lobby's registration board and waits for the user canvas.</summary>
    public void RegisterThroughTheLobby(string email)
    {
        Assert.True(Run.Visible("boardLogin"), "the first run should open on the sign-in board");
        Host.ClickObject("RegisterL_Button");
        Assert.True(Run.Visible("boardRegist"));
        Run.Register(email, Password);
        Host.ClickObject("Register_Button");
        Assert.True(Run.WaitForCanvas("User_BoardMenu"), "registration did not reach the user canvas: " + Errors());
    }

    /// <summary>Main menu → play panel → AR motif list, then waits until every tile has its picture.</summary>
    public AR_BatikListLoader OpenMotifList()
    {
        Host.ClickObject("Play_Button");
        Assert.True(Run.Visible("Batik_List"));
        Host.ClickObject("AR_MotifList_Button");
        Assert.True(Run.Visible("ARBatikList_Host"));
        return WaitForMotifList();
    }

    public AR_BatikListLoader WaitForMotifList()
    {
        var list = MotifList;
        Assert.True(Run.WaitFor(() => list.BuildCount >= 1 && list.PendingPictures == 0, 30), "the AR motif list did not finish: " + Errors());
        Host.Step(2);
        return list;
    }

    /// <summary>Main menu → profile, then waits for the achievements board and its pictures.</summary>
    public ProfileAchievementGenerator OpenProfile()
    {
        Host.ClickObject("Profile_Button");
        Assert.True(Run.WaitFor(() => Run.Visible("BoardProfile")), "the profile did not open: " + Errors());
        var board = Achievements;
        Assert.True(Run.WaitFor(() => board.BuildCount >= 1 && board.PendingPictures == 0, 30), "the achievements board did not finish: " + Errors());
        Host.Step(2);
        return board;
    }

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

    /// <summary>Saves what the window would show to /tmp/e2e-NAME.png.</summary>
    public string Screenshot(string name)
    {
        Host.Step(2);
        string path = Path.Combine(Path.GetTempPath(), "e2e-" + name + ".png");
        File.WriteAllBytes(path, PictureCodec.EncodePng(Host.RenderScreen()));
        return path;
    }

    /// <summary>A whole journey passes without one error in the log.</summary>
    public void AssertNoErrors()
    {
        var errors = Host.LogEntries.Where(e => e.Level == Batik.Engine.Logging.LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, "errors on the way: " + string.Join(" | ", errors));
    }

    public string Errors() => string.Join(" | ", Host.LogEntries.Where(e => e.Level >= Batik.Engine.Logging.LogLevel.Warning).Select(e => e.Message).TakeLast(6));

    public async ValueTask DisposeAsync()
    {
        await Run.DisposeAsync();
        ARScanSceneOptions.Reset();
        SelectedBatikSession.CurrentMotif = null;
        SelectedBatikData.Clear();
    }
}
