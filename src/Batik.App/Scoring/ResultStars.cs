using Batik.Engine.Core;

namespace Batik.App.Scoring;

/// <summary>Shows the first <paramref name="count"/> of a panel's five filled-star marks.</summary>
public static class ResultStars
{
    public static void Show(IReadOnlyList<GameObject?> marks, int count)
    {
        for (int i = 0; i < marks.Count; i++) marks[i]?.SetActive(i < count);
    }
}
