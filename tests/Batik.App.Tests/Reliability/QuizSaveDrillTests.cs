/*
 * Each case runs as one sequence over a shared app and proxy: InitializeAsync starts the rig
 * without a catalogue and keeps both in fields, and DisposeAsync takes the rig down. The test
 * signs a new player in, arms the fault, plays a quiz and waits for the save to fail. It then
 * clears the fault, presses the retry button and reads the stored values back from the backend.
 */
using Batik.App.Kernel;
using Batik.App.Quiz;
using Batik.App.Tests.Quiz;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// Saving a quiz result while the game backend fails: the result screen says it is not saved and offers to save
/// again, and that retry stores the same result once the backend is back.
/// </summary>
public class QuizSaveDrillTests : IAsyncLifetime
{
    private FaultRig _rig = null!;
    private FaultProxy _proxy = null!;
    private AppTestHost _app = null!;

    public async Task InitializeAsync()
    {
        _rig = await FaultRig.Start(withCatalogue: false);
        _proxy = _rig.Proxy;
        _app = _rig.App;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// The user data write meets every fault in DrillCases.AllFaults, the cloud script call only
    /// three of them.
    /// </summary>
    public static TheoryData<string, Fault> Cases()
    {
        var cases = new TheoryData<string, Fault>();
        foreach (var fault in DrillCases.AllFaults)
            cases.Add("/gamebackend/Client/UpdateUserData", fault);
        foreach (var fault in new[] { Fault.Stopped, Fault.HtmlPage, Fault.ServerError })
            cases.Add("/gamebackend/Client/ExecuteCloudScript", fault);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFailedSaveIsToldAndSavingAgainStoresTheResult(string call, Fault fault)
    {
        QuizPlayer.SignInNewPlayer(_app.Host, "kuis-tahan");
        BatikContext.Current.Backend.TimeoutSeconds = 1;
        // Three seconds outlasts the one-second limit above, so a slowed answer ends as a timeout.
        _proxy.SlowDelay = TimeSpan.FromSeconds(3);
        _proxy.Prefix = call;
        // Armed only after the sign-in, which needs a working backend.
        _proxy.Fault = fault;
        QuizPlayer.Play(_app.Host, 3, 42.5);
        var saver = GameObject.FindObjectOfType<Manager>()!;
        Assert.True(_app.Host.RunUntil(() => !saver.IsSaving, 20), "the save never ended");
        Assert.True(_proxy.Spoiled > 0);
        Assert.Equal(Manager.SaveFailedMessage, _app.Host.TextOf("SaveStatus_Text"));
        Assert.True(_app.Host.IsVisible("RetrySave_Button"));
        if (fault == Fault.Stopped && call.EndsWith("UpdateUserData", StringComparison.Ordinal))
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "quiz-save-failed.png"), PictureCodec.EncodePng(_app.Host.RenderScreen()));

        _proxy.Fault = Fault.None;
        _app.Host.ClickObject("RetrySave_Button");
        // IsSaving is already false after the failed save, so the saved message has to appear too
        // before the retry counts as done.
        Assert.True(_app.Host.RunUntil(() => !saver.IsSaving && _app.Host.TextOf("SaveStatus_Text") == Manager.SavedMessage, 20),
            "the retry did not save: " + _app.Host.TextOf("SaveStatus_Text"));
        Assert.False(_app.Host.IsVisible("RetrySave_Button"));
        var data = QuizPlayer.Await<Batik.App.Backend.Models.GetUserDataResult>(_app.Host, (s, e) => BatikContext.Current.Backend.GetUserData(s, e)).Data;
        // The 3 and 42.5 played above come back as 60 and 42.50, the time written with two
        // decimals.
        Assert.Equal("60", data["HighScore"].Value);
        Assert.Equal("42.50", data["BestTime"].Value);
    }
}
