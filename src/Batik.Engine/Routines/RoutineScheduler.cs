using Batik.Engine.Core;

namespace Batik.Engine.Routines;

/// <summary>Steps every live routine once per frame phase.</summary>
internal static class RoutineScheduler
{
    public static void Step(bool endOfFramePhase)
    {
        var all = World.Routines;
        foreach (var co in all.ToArray()) co.Step(endOfFramePhase);
        all.RemoveAll(c => c.IsDone);
    }
}
