namespace Batik.App.Tests.Reliability;

/// <summary>The faults the drills' tables of cases go through.</summary>
public static class DrillCases
{
    /// <summary>Every fault the proxy knows.</summary>
    public static readonly Fault[] AllFaults = [Fault.Stopped, Fault.Slow, Fault.TruncatedJson, Fault.WrongTypes, Fault.HtmlPage, Fault.ServerError];

    /// <summary>One case per fault.</summary>
    public static TheoryData<Fault> EveryFault() => new(AllFaults);
}
