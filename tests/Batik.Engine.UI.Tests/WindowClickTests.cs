using System.Diagnostics;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Input;
using Batik.Engine.Platform;
using Batik.Engine.Raylib;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

/// <summary>
/// Clicks and keys sent to the real window through the X server, the way a mouse, a touchpad tap or a keyboard
/// sends them: a press and release that reach the window within one frame must count like a slow click, and
/// no click may count twice.
/// </summary>
public class WindowClickTests
{
    private const string Title = "Batik click check";
    private static readonly string Xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists) ?? "";

    // Each step is sent once the one before has ended and the window has run some frames; then the counts are read.
    private static readonly (string Action, int Clicks, int Backspaces)[] Steps =
    {
        ("mousemove --window %1 200 150 click 1", 1, 0),      // press and release together, as a touchpad tap
        ("mousedown 1 sleep 0.3 mouseup 1", 2, 0),           // a slow click: once, not twice
        ("mousemove --window %1 200 150 click --repeat 2 --delay 1 1", 4, 0), // a quick double click: both count
        ("mousemove 3 3 click 1", 4, 0),                     // beside the window: not the window's click
        ("mousemove --window %1 200 150 key BackSpace", 4, 1),
        ("mousedown 3 mouseup 3", 4, 1),                     // the right button does not press the button
    };

    [SkippableFact]
    public void QuickAndSlowClicksEachCountOnceAndClicksBesideTheWindowNotAtAll()
    {
        using var display = XvfbDisplay.StartOwn();
        Skip.IfNot(WindowHost.DisplayAvailable(out var why), $"No display for the window: {why}");
        Skip.If(Xdotool == "", "xdotool is not installed");
        var dir = Path.Combine(Path.GetTempPath(), "batik-ui-tests", Guid.NewGuid().ToString("N"));
        var scene = "Test_" + Guid.NewGuid().ToString("N");
        SceneRegistry.Register(scene, _ => BuildScene());
        try
        {
            var window = new WindowHost(new WindowOptions { Title = Title, Width = 400, Height = 300, ExitAfterFrames = 60 * 40 });
            Assert.Equal(0, window.Run(new EngineOptions { DataDir = dir, StartScene = scene, LogToFile = false }));
            Assert.Equal(Steps.Select(s => (s.Action, s.Clicks, s.Backspaces)), ClickScript.Seen);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void BuildScene()
    {
        var canvas = UiTestHost.Canvas();
        var button = UiFactory.Button(canvas.Transform, "Big_Button", "Press", new UiTheme());
        ((RectTransform)button.Transform).Stretch();
        var script = canvas.GameObject.AddComponent<ClickScript>();
        button.OnClick.AddListener(() => script.Clicks++);
    }

    /// <summary>Sends the steps one by one with xdotool, notes the counts after each, and closes the window.</summary>
    private sealed class ClickScript : Component
    {
        public static readonly List<(string, int, int)> Seen = new();
        public int Clicks;
        private int _backspaces, _step = -1, _quietFrames;
        private Process? _running;

        protected override void Start() => Seen.Clear();

        protected override void Update()
        {
            _backspaces += Input.Input.GetKeyPressCount(Key.Backspace);
            if (_running is { HasExited: false } || ++_quietFrames < 15) return;
            if (_step >= 0) Seen.Add((Steps[_step].Action, Clicks, _backspaces));
            _running?.Dispose();
            _running = null;
            _quietFrames = 0;
            if (++_step == Steps.Length) { Application.Quit(); return; }
            var action = Steps[_step].Action;
            var args = action.Contains("%1") ? $"search --sync --name \"^{Title}$\" {action}" : action;
            _running = Process.Start(new ProcessStartInfo(Xdotool, args) { RedirectStandardOutput = true, RedirectStandardError = true });
        }
    }
}
