namespace Batik.Vision.Tracking;

/// <summary>
/// A picture being validated and added to a library on a worker thread. Poll <see cref="State"/> once per
/// frame from the main thread; it leaves Pending exactly once.
/// </summary>
public sealed class AddReferenceImageJob
{
    private volatile AddReferenceImageJobState _state = AddReferenceImageJobState.Pending;
    private volatile string? _error;
    private volatile ImageQualityReport? _quality;
    private volatile ReferenceImage? _image;

    internal AddReferenceImageJob(string name, double widthMetres)
    {
        Name = name;
        WidthMetres = widthMetres;
    }

    public string Name { get; }
    public double WidthMetres { get; }
    public AddReferenceImageJobState State => _state;
    public bool IsDone => _state is not (AddReferenceImageJobState.Pending or AddReferenceImageJobState.None);

    /// <summary>Quality of the picture once it was evaluated.</summary>
    public ImageQualityReport? Quality => _quality;

    /// <summary>Why the job failed, or null.</summary>
    public string? Error => _error;

    /// <summary>The added reference once the job succeeded.</summary>
    public ReferenceImage? Image => _image;

    /// <summary>Completes when the job is done (for callers off the frame loop, such as tests and tools).</summary>
    public Task Completion => _completion.Task;

    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal void Finish(AddReferenceImageJobState state, ImageQualityReport? quality, ReferenceImage? image, string? error)
    {
        _quality = quality;
        _image = image;
        _error = error;
        _state = state;
        _completion.TrySetResult();
    }
}
