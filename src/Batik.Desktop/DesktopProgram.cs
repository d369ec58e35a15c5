/*
 * Runs one desktop session from argument parsing to service shutdown. RunAsync starts the services
 * on a background task and hands that task to StartupSplash, which polls it from the window's
 * updates; the finally block awaits the same task to dispose what was started. Null Endpoints is
 * the failure signal throughout, whereas null Running also occurs when a remote services file is
 * in use.
 */
using Batik.App;
using Batik.App.Kernel;
using Batik.Demo;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Platform;
using Batik.Engine.Raylib;
using Batik.Services.Hosting;

namespace Batik.Desktop;

/// <summary>The desktop program: arguments, services, the window. Exit codes: 2 bad arguments, 3 no window, 4 no services.</summary>
public static class DesktopProgram
{
    /// <summary>The app's name, shown in the window's title bar.</summary>
    public const string Title = "Wastrava";

    public static async Task<int> RunAsync(string[] args, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        if (!TryParse(args, errors, out var options)) return 2;
        var dataDir = options.DataDir ?? AppFolders.Default().DataDir;
        Directory.CreateDirectory(dataDir);
        // The window opens at once on a splash; the services start beside it. An operator's services file is
        // read at once, so its faults are reported before any window opens.
        var starting = Task.Run(() => StartServicesAsync(dataDir, errors));
        // Without the file, && stops before the await and startup goes on in parallel. Null
        // Endpoints comes with null Running, so this early return has nothing to dispose.
        if (File.Exists(Path.Combine(dataDir, EmbeddedServices.RemoteFileName)) && (await starting).Endpoints == null) return 4;
        try
        {
            BatikApp.Wire();
            Batik.App.CameraSetup.CameraSetting.CommandLine = options.Camera;
            DemoScenes.Register();
            // Needs the demo scenes registered first; the return below still passes through the
            // finally block.
            if (!SceneRegistry.Contains(options.Scene))
            {
                errors.WriteLine($"unknown scene '{options.Scene}'; known scenes: {string.Join(", ", SceneRegistry.Names.Order())}");
                return 2;
            }
            StartupSplash.Register(starting, options.Scene);
            int exit = new WindowHost(WindowFor(options)).Run(new EngineOptions { DataDir = dataDir, StartScene = StartupSplash.SceneName });
            // The splash sets ServicesFailed during Run, so it is read only afterwards, and it
            // overrides the window's own exit code.
            return StartupSplash.ServicesFailed ? 4 : exit;
        }
        finally
        {
            // Waits even if the window closed during startup, since services that came up later
            // would otherwise never be disposed.
            var (_, services) = await starting;
            if (services != null) await services.DisposeAsync();
        }
    }

    public static WindowOptions WindowFor(DesktopArguments options) => new()
    {
        Title = Title,
        Width = options.Width,
        Height = options.Height,
        ScreenshotPath = options.ScreenshotPath,
        Frames = options.Frames,
    };

    private static bool TryParse(string[] args, TextWriter errors, out DesktopArguments options)
    {
        try
        {
            options = DesktopArguments.Parse(args);
            return true;
        }
        catch (ArgumentException e)
        {
            errors.WriteLine(e.Message);
            // For --help the message is the usage text itself, so this keeps it from printing
            // twice.
            if (e.Message != DesktopArguments.Usage) errors.WriteLine(DesktopArguments.Usage);
            options = null!;
            return false;
        }
    }

    private static async Task<(ServiceEndpoints? Endpoints, RunningServices? Running)> StartServicesAsync(string dataDir, TextWriter errors)
    {
        try { return await EmbeddedServices.StartAsync(dataDir); }
        catch (ServicesFileException e) { errors.WriteLine(e.Message); }
        catch (Exception e) { errors.WriteLine($"The local services could not start: {e.GetType().Name}: {e.Message}"); }
        return (null, null);
    }
}
