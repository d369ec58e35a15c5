using Batik.Engine.Routines;

namespace Batik.Engine.Web;

/// <summary>A request in flight; yield it from a routine to wait for the answer.</summary>
public sealed class WebRequestOperation : YieldInstruction
{
    public WebRequest Request { get; }
    internal WebRequestOperation(WebRequest request) => Request = request;
    public bool IsDone => Request.IsDone;
    public override bool KeepWaiting => !Request.IsDone;

    /// <summary>Runs on the main thread once the request has finished (at once if it already has).</summary>
    public event Action<WebRequestOperation>? Completed
    {
        add { if (value == null) return; if (Request.IsDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    private Action<WebRequestOperation>? _completed;

    internal void RaiseCompleted()
    {
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (Action<WebRequestOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Log.Exception("[WebRequest]", e); }
        }
    }
}
