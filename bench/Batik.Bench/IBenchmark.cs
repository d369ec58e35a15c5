namespace Batik.Bench;

/// <summary>
/// One family of figures. Each benchmark lives in its own file and is found by reflection, so adding
/// a figure never touches another benchmark.
/// </summary>
public interface IBenchmark
{
    /// <summary>Short name matched by the command-line filter, e.g. "engine.frame-loop".</summary>
    string Name { get; }

    /// <summary>Runs the measurement and reports each figure through <paramref name="report"/>.</summary>
    void Run(BenchReport report);
}
