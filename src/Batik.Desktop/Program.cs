using Batik.App.Shell;
using Batik.Desktop;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Raylib;

DesktopArguments options;
try { options = DesktopArguments.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    if (e.Message != DesktopArguments.Usage) Console.Error.WriteLine(DesktopArguments.Usage);
    return 2;
}

BatikScenes.RegisterAll();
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
return window.Run(new EngineOptions { DataDir = options.DataDir, StartScene = options.Scene });
