namespace Batik.Vision.Tracking;

/// <summary>Outcome of an add-image job, polled from the main thread.</summary>
public enum AddReferenceImageJobState
{
    None,
    Pending,
    Success,
    /// <summary>The picture has too little detail or contrast to be tracked.</summary>
    InvalidImage,
    ErrorUnknown,
}
