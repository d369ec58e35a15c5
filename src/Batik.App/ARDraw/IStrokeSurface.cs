namespace Batik.App.ARDraw;

/// <summary>What the strokes are drawn on: the tracked cloth in the tracing scene, the paper in a motif scene.</summary>
public interface IStrokeSurface
{
    /// <summary>The picture's frame now, or null while there is none (the cloth is not tracked).</summary>
    SurfaceFrame? Frame { get; }
}
