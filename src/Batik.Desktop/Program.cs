using Batik.App;
using Batik.App.Kernel;
using Batik.Desktop;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Platform;
using Batik.Engine.Raylib;

DesktopArguments options;
try { options = DesktopArguments.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    if (e.Message != DesktopArguments.Usage) Console.Error.WriteLine(DesktopArguments.Usage);
    return 2;
}

var dataDir = options.DataDir ?? AppFolders.Default().DataDir;
Directory.CreateDirectory(dataDir);
ServiceEndpoints endpoints;
Batik.Services.Hosting.RunningServices? services;
try { (endpoints, services) = await EmbeddedServices.StartAsync(dataDir); }
catch (Exception e)
{
    Console.Error.WriteLine($"The local services could not start: {e.Message}");
    return 4;
}
BatikApp.Configure(endpoints);
if (!SceneRegistry.Contains(options.Scene))
{
    Console.Error.WriteLine($"unknown scene '{options.Scene}'; known scenes: {string.Join(", ", SceneRegistry.Names.Order())}");
    return 2;
}

var window = new WindowHost(new WindowOptions
{
    Width = options.Width,
    Height = options.Height,
    ScreenshotPath = options.ScreenshotPath,
    Frames = options.Frames,
});
int exit = window.Run(new EngineOptions { DataDir = dataDir, StartScene = options.Scene });
if (services != null) await services.DisposeAsync();
return exit;
