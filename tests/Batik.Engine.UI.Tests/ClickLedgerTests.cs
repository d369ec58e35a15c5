using Batik.Engine.Raylib;

namespace Batik.Engine.UI.Tests;

/// <summary>
/// How the server's press counts and the window's button states make the frame's clicks. A frame is written as
/// the server's presses (a digit, none when left out), P when the window reports a press, D when it has the
/// button down, W when the pointer is over the window; "-" is a frame the ledger adds nothing to.
/// </summary>
public class ClickLedgerTests
{
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "a press and release the window missed comes back once", new[] { "1W", "W", "W", "W" }, new[] { "-", "Press", "Release", "-" } },
        { "a slow click the window reported after the server", new[] { "1W", "PDW", "DW", "W", "W" }, new[] { "-", "-", "-", "-", "-" } },
        { "a slow click the window reported before the server", new[] { "PDW", "1DW", "W", "W" }, new[] { "-", "-", "-", "-" } },
        { "both in the same frame", new[] { "1PDW", "W", "W" }, new[] { "-", "-", "-" } },
        { "two taps within one frame come back one after the other", new[] { "2W", "W", "W", "W", "W", "W" }, new[] { "-", "Press", "Release", "Press", "Release", "-" } },
        { "a missed tap then a slow press: one reported, one given back", new[] { "1W", "1PDW", "W", "W", "W" }, new[] { "-", "-", "Press", "Release", "-" } },
        { "a press beside the window is dropped, also when the pointer comes back", new[] { "1", "", "W", "W" }, new[] { "-", "-", "-", "-" } },
        { "an old window press does not swallow a later missed tap", new[] { "PDW", "W", "W", "W", "W", "1W", "W", "W" }, new[] { "-", "-", "-", "-", "-", "-", "Press", "Release" } },
        { "nothing is given back while the button is held", new[] { "1DW", "DW", "W", "W" }, new[] { "-", "-", "Press", "Release" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ServerPressesTheWindowDidNotReportComeBackOnce(string why, string[] frames, string[] expected)
    {
        var ledger = new ClickLedger();
        var steps = frames.Select(f => ledger.Step(f.Where(char.IsDigit).Sum(c => c - '0'), f.Contains('P'), f.Contains('D'), f.Contains('W')))
            .Select(s => s == ClickStep.None ? "-" : s.ToString());
        Assert.True(expected.SequenceEqual(steps), $"{why}: expected {string.Join(" ", expected)}, got {string.Join(" ", steps)}");
    }
}
