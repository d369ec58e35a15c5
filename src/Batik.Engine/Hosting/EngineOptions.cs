namespace Batik.Engine.Hosting;

public sealed class EngineOptions
{
    /// <summary>Root of the app's files; null uses the user's XDG folders.</summary>
    public string? DataDir { get; init; }

    /// <summary>Folder of shipped assets; null finds "assets" next to or above the program.</summary>
    public string? AssetsDir { get; init; }

    /// <summary>Scene loaded at start; null starts with no scene.</summary>
    public string? StartScene { get; init; }

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Drive the real-time clock from the host's own steps (repeatable tests) instead of the wall clock.</summary>
    public bool SimulatedRealtime { get; init; }

    /// <summary>Write a log file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}
