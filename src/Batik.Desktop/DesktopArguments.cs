/*
 * Turns the argument array into a settings object: Parse starts from the property defaults and
 * overwrites them in one pass from left to right, so a repeated option keeps its last value. The
 * rejections raised here, help included, are ArgumentExceptions, which DesktopProgram prints
 * before it ends with exit code 2.
 */
using System.Globalization;
using Batik.App.CameraSetup;

namespace Batik.Desktop;

/// <summary>The desktop program's command line.</summary>
public sealed class DesktopArguments
{
    public string? DataDir { get; private set; }
    public string Scene { get; private set; } = "Lobby_Scene";
    public string? ScreenshotPath { get; private set; }
    public int Frames { get; private set; } = 60;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>The scan's camera for this run; null leaves it to the player's stored choice.</summary>
    public CameraChoice? Camera { get; private set; }

    public const string Usage = "usage: Batik.Desktop [--data-dir DIR] [--scene NAME] [--screenshot FILE.png --frames N] [--size WxH] [--camera " + CameraChoice.Usage + "]";

    public static DesktopArguments Parse(string[] args)
    {
        var a = new DesktopArguments();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index onto the value, so the loop resumes at the next option:
            // with --scene at 0, i becomes 1. With nothing left, i stays put and the message names
            // the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data-dir": a.DataDir = Next(); break;
                case "--scene": a.Scene = Next(); break;
                case "--screenshot": a.ScreenshotPath = Next(); break;
                case "--frames":
                    // NumberStyles.None admits digits only, so "-5" and "+5" fail to parse, while
                    // "0" parses and fails the range test.
                    a.Frames = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : throw new ArgumentException("--frames needs a positive whole number");
                    break;
                case "--size":
                    var parts = Next().Split('x');
                    // "800x600" splits into two parts; "800X600" gives one and is refused.
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) || w < 320 || h < 240)
                        throw new ArgumentException("--size needs WxH, at least 320x240");
                    a.Width = w; a.Height = h;
                    break;
                case "--camera": a.Camera = CameraChoice.Parse(Next()); break;
                case "-h" or "--help": throw new ArgumentException(Usage);
                default: throw new ArgumentException($"unknown argument '{args[i]}'");
            }
        }
        return a;
    }
}
