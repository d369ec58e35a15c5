using Batik.Engine;

namespace Batik.App.Storage;

/// <summary>
/// The two callbacks of one storage operation: exactly one is called, once; a callback given as null is skipped,
/// and one that throws is logged rather than turned into the other.
/// </summary>
public sealed class StorageCallbacks<T>
{
    private readonly Action<T>? _onSuccess;
    private readonly Action<string>? _onError;
    private readonly string _operation;

    public StorageCallbacks(Action<T>? onSuccess, Action<string>? onError, string operation)
    {
        _onSuccess = onSuccess;
        _onError = onError;
        _operation = operation;
    }

    public bool IsDone { get; private set; }

    public void Succeed(T value)
    {
        if (IsDone) return;
        IsDone = true;
        try { _onSuccess?.Invoke(value); }
        catch (Exception e) { Log.Exception($"[SupabaseStorage] {_operation} success callback failed:", e); }
    }

    public void Fail(string message)
    {
        if (IsDone) return;
        IsDone = true;
        try { _onError?.Invoke(message); }
        catch (Exception e) { Log.Exception($"[SupabaseStorage] {_operation} error callback failed:", e); }
    }
}
