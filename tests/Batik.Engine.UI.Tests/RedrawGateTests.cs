/*
 * Checks that RedrawGate counts a frame as drawn only when the built draw list differs from the
 * last one, and that a RenderTexture raises its version only when its content changes. Screen
 * builds a field and a picture to change, and FramesDrawn hooks the host's Draw callback to offer
 * each frame's list to the gate. The gate must be kept between FramesDrawn calls, because it
 * carries the memory of the last picture.
 */
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

/// <summary>The window draws a frame only when its picture changed, and never while minimised.</summary>
public class RedrawGateTests
{
    private static (UiTestHost Host, InputField Field, Image Swatch) Screen()
    {
        InputField field = null!;
        Image swatch = null!;
        var host = new UiTestHost(_ =>
        {
            var theme = new UiTheme();
            var canvas = UiTestHost.Canvas();
            field = UiFactory.InputField(canvas.Transform, "Name_Input", "nama", theme);
            swatch = UiFactory.Image(canvas.Transform, "Swatch", new Picture(4, 4));
            ((RectTransform)swatch.Transform).AnchoredPosition = new System.Numerics.Vector2(0, 200);
        });
        return (host, field, swatch);
    }

    private static int FramesDrawn(UiTestHost t, RedrawGate gate, int frames, bool minimised = false)
    {
        // Drawn keeps counting over the gate's life, so the difference is what this run added. The
        // list is new for each call, so a still screen scores 0 only if lists are compared by
        // content.
        int before = gate.Drawn;
        var list = new DrawList();
        t.Host.Draw = () => { FrameRenderer.BuildScreen(list); gate.ShouldDraw(list, minimised); };
        t.Host.Step(frames);
        // Unhooked so that later steps don't feed this gate.
        t.Host.Draw = null;
        return gate.Drawn - before;
    }

    [Fact]
    public void AStillScreenIsDrawnOnceAndChangesAreDrawnAgain()
    {
        var (t, field, swatch) = Screen();
        // The host comes out of a tuple, so it needs its own using to be disposed at the end.
        using var _ = t;
        var gate = new RedrawGate();
        Assert.Equal(1, FramesDrawn(t, gate, 30));
        Assert.Equal(0, FramesDrawn(t, gate, 30));

        // A picture changed in place (a new camera frame) is a change.
        swatch.Sprite!.SetPixel(0, 0, new Color32(200, 10, 10));
        Assert.Equal(1, FramesDrawn(t, gate, 1));
        Assert.Equal(0, FramesDrawn(t, gate, 1));

        field.Text = "Parang";
        // Only the first of the three frames differs from its predecessor.
        Assert.Equal(1, FramesDrawn(t, gate, 3));
    }

    [Fact]
    public void NothingIsDrawnWhileMinimisedAndTheFirstFrameAfterIsDrawn()
    {
        var (t, field, _) = Screen();
        using var __ = t;
        var gate = new RedrawGate();
        // Gets the first picture out of the way, so the single draw expected at the end comes from
        // the text changed while minimised.
        FramesDrawn(t, gate, 3);
        field.Text = "Kawung";
        Assert.Equal(0, FramesDrawn(t, gate, 10, minimised: true));
        Assert.Equal(1, FramesDrawn(t, gate, 3));
    }

    [Fact]
    public void ATargetRenderedWithTheSameContentKeepsItsVersion()
    {
        using var t = new UiTestHost(_ => { });
        var target = new RenderTexture(8, 8);
        var list = new DrawList();
        list.Reset(8, 8);
        list.Clear(new Color32(10, 20, 30));
        target.Render(list);
        target.Render(list);
        // Two renders of an equal list count once.
        Assert.Equal(1, target.Version);
        // One step of blue is enough to count as new content.
        list.Clear(new Color32(10, 20, 31));
        target.Render(list);
        Assert.Equal(2, target.Version);
        Assert.Equal(new Color32(10, 20, 31), target.ReadPixels().GetPixel(4, 4));
    }
}
