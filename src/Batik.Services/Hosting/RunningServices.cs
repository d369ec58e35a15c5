using Microsoft.AspNetCore.Builder;

namespace Batik.Services.Hosting;

/// <summary>The started services of one process: their address, their manifest and their shutdown.</summary>
public sealed class RunningServices : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IDisposable _folderLock;
    private int _stopped, _disposed;

    internal RunningServices(WebApplication app, string baseAddress, IReadOnlyDictionary<string, string> manifest, string dataDir, IDisposable folderLock)
    {
        _app = app;
        _folderLock = folderLock;
        BaseAddress = baseAddress;
        Manifest = manifest;
        DataDir = dataDir;
    }

    /// <summary>Bound address such as "http://127.0.0.1:41234", without a trailing slash.</summary>
    public string BaseAddress { get; }

    /// <summary>The values written to services.json (e.g. "gameBackend", "titleId").</summary>
    public IReadOnlyDictionary<string, string> Manifest { get; }

    public string DataDir { get; }

    /// <summary>The host's services, for in-process callers such as tests and the desktop app.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>Completes when the server stops.</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        // Once stopped, the folder is free for the next instance.
        try { await _app.StopAsync(ct).ConfigureAwait(false); }
        finally { _folderLock.Dispose(); }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        try
        {
            await StopAsync().ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
        }
        finally
        {
            _folderLock.Dispose();
        }
    }
}
