/*
 * Collects the quoted labels from the guide's steps, gathers the texts of the lobby and then of
 * the scan scene, inactive objects and dropdown options included, and requires each label to match
 * one of them exactly.
 */
using System.Text.RegularExpressions;
using Batik.App.ARScan;
using Batik.App.Content;
using Batik.App.Tests.Shell;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.Content;

/// <summary>Every button or menu the guide names in quotes is there to be clicked, in the lobby or the scan scene.</summary>
public sealed class GuideLabelTests
{
    private static IEnumerable<string> ShownTexts()
    {
        foreach (var t in GameObject.FindObjectsOfType<Text>(includeInactive: true)) yield return t.Value;
        foreach (var d in GameObject.FindObjectsOfType<Dropdown>(includeInactive: true))
            foreach (var o in d.Options) yield return o.Text;
    }

    [Fact]
    public async Task EveryQuotedLabelOfTheGuideExists()
    {
        // The group captures what stands between the quotes, so a step reading Press "Scan" yields
        // Scan.
        var quoted = GuideContent.Load().sections
            .SelectMany(s => s.steps)
            .SelectMany(step => Regex.Matches(step, "\"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .Distinct()
            .ToList();
        Assert.NotEmpty(quoted);

        await using var run = LobbyRun.Start();
        // The lobby is read before the scan scene loads, and both sets are joined afterwards.
        var texts = ShownTexts().ToHashSet();
        // This option is static, so the finally block resets it for other tests.
        ARScanSceneOptions.PreviewWhenStartedAlone = false;
        try
        {
            run.Host.LoadScene(ARScanScene.Name);
            run.Host.Step(3);
            texts.UnionWith(ShownTexts());
        }
        finally { ARScanSceneOptions.Reset(); }

        Assert.All(quoted, label => Assert.True(texts.Contains(label), $"the guide names \"{label}\", which no screen shows"));
    }
}
