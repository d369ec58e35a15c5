/*
 * Exercises the canvas model without any scene: layers are added, moved, scaled, turned, flipped,
 * hit-tested and deleted, and the resulting poses are compared with worked numbers. Each change
 * goes through CanvasComposition, which keeps layers inside the canvas and records history for
 * undo and redo. Positions are measured from the canvas centre, so a 400 by 400 canvas reaches
 * from -200 to 200 on both axes.
 */
using System.Numerics;
using Batik.App.Customization.Canvas;
using Batik.Engine.Imaging;

namespace Batik.App.Tests.Customization.Canvas;

public class CanvasCompositionTests
{
    /// <summary>
    /// On the default side of 400 a square picture starts at 220 by 220, the size most numbers
    /// below are built on.
    /// </summary>
    private static CanvasComposition Square(float side = 400) => new() { CanvasSize = new Vector2(side, side) };

    private static Picture Cutout(int w, int h, Color32? colour = null) => Picture.Filled(w, h, colour ?? new Color32(142, 43, 33));

    [Fact]
    public void NewLayersStepDownADiagonalAndTheSixthStartsWhereTheFirstDid()
    {
        var c = Square();
        var layers = Enumerable.Range(0, 6).Select(i => c.Add(Cutout(10, 10), "d" + i, null)).ToList();
        // Starting offsets cycle through five slots, from (-8, 8) for the first to (8, -8) for the
        // fifth. The newest layer is also selected and drawn last, which puts it on top.
        Assert.Equal(new Vector2(-8, 8), layers[0].Position);
        Assert.Equal(new Vector2(8, -8), layers[4].Position);
        Assert.Equal(layers[0].Position, layers[5].Position);
        Assert.Same(layers[5], c.Selected);
        Assert.Same(layers[5], c.DrawOrder[^1]);
    }

    /// <summary>
    /// For 10 by 100 on 800 by 400 the limits are 440 and 220; height allows a factor of 2.2 and
    /// width 44, so the smaller wins and gives 22 by 220. A zero height is sized as a square.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 800, 400, 22, 220)]
    [InlineData(100, 50, 400, 400, 220, 110)]
    [InlineData(50, 0, 400, 400, 220, 220)]
    public void ALayerStartsAt55PercentOfTheCanvasAlongItsLimitingSide(int tw, int th, float cw, float ch, float w, float h)
    {
        var size = LayerGeometry.InitialSize(tw, th, new Vector2(cw, ch));
        Assert.Equal(w, size.X, 3);
        Assert.Equal(h, size.Y, 3);
    }

    [Fact]
    public void ScaleStaysBetweenTheLimitsAndInsideTheCanvas()
    {
        var c = Square();
        var layer = c.Add(Cutout(100, 100), "a", null); // 220 x 220
        c.SetScale(layer, 0.05f);
        Assert.Equal(0.2f, layer.Scale, 4);
        c.SetScale(layer, 9f);
        Assert.Equal(400f / 220f, layer.Scale, 4);
        // At the largest scale the layer fills the canvas, leaving no room for an offset, so its
        // starting position of (-8, 8) is pulled to the centre.
        Assert.Equal(Vector2.Zero, layer.Position);
    }

    [Fact]
    public void TurningALayerShrinksItUntilItsTurnedBoxFitsAndPullsItBackInside()
    {
        var c = Square();
        var layer = c.Add(Cutout(50, 50), "square", null); // 220 x 220
        c.SetScale(layer, 0.5f);
        c.MoveTo(layer, new Vector2(500, -500));
        // At half scale the layer is 110 wide, so its centre can go no further than 200 - 55 = 145
        // from the middle.
        Assert.Equal(new Vector2(145, -145), layer.Position, new VectorTolerance());
        c.SetScale(layer, 5f);
        Assert.Equal(400f / 220f, layer.Scale, 4);
        c.RotateBy(layer, 45);
        // At 45 degrees the bounding box of a 220 square is about 311 wide, so the scale drops
        // from about 1.82 to 400 / 311, about 1.29.
        float turned = 220 * MathF.Sqrt(2);
        Assert.Equal(400f / turned, layer.Scale, 3);
        Assert.Equal(Vector2.Zero, layer.Position, new VectorTolerance());
        c.RotateBy(layer, 45);
        // At 90 degrees the larger scale would fit again, but turning only shrinks a layer and
        // never grows it back.
        Assert.Equal(400f / turned, layer.Scale, 3);
    }

    [Fact]
    public void TheLargestScaleThatFitsWinsOverAMinimumThatDoesNot()
    {
        // A minimum of 2 would make the layer 440 wide on a 400 canvas, so the fit limit has to be
        // applied after the minimum.
        var c = new CanvasComposition { CanvasSize = new Vector2(400, 400), MinimumScale = 2f };
        var layer = c.Add(Cutout(100, 100), "a", null);
        c.SetScale(layer, 0.1f);
        Assert.Equal(400f / 220f, layer.Scale, 4);
    }

    [Fact]
    public void FlipsMirrorWithoutMovingAndDeletingRaisesTheRemoval()
    {
        var c = Square();
        var a = c.Add(Cutout(10, 10), "a", "inst-a");
        c.MoveTo(a, new Vector2(30, 40));
        c.FlipHorizontal(a);
        c.FlipVertical(a);
        Assert.Equal(new LayerPose(new Vector2(30, 40), 1, 0, true, true), a.Pose);
        var removed = new List<string>();
        // Listeners receive the layer itself and can still read its InstanceId after it has left
        // the list.
        c.LayerRemoved += l => removed.Add(l.InstanceId);
        c.Delete(a);
        Assert.Empty(c.Layers);
        Assert.Null(c.Selected);
        Assert.Equal(new[] { "inst-a" }, removed);
    }

    [Fact]
    public void PressesOnTransparentPixelsReachTheLayerBelow()
    {
        var c = Square();
        var below = c.Add(Cutout(10, 10), "below", null);
        var ring = Cutout(10, 10, Color32.Black);
        // Clears the middle 4 by 4 pixels. Each pixel covers 22 units of the 220 layer, so the
        // hole is 88 units wide and surrounds the centre.
        for (int y = 3; y < 7; y++)
            for (int x = 3; x < 7; x++) ring.SetPixel(x, y, Color32.Clear);
        var above = c.Add(ring, "above", null);
        c.MoveTo(above, below.Position);
        Assert.Same(below, c.HitTest(below.Position));
        // An offset of 100 from the centre lands in the outermost pixel column, which is opaque,
        // so the upper layer takes the press.
        Assert.Same(above, c.HitTest(below.Position + new Vector2(100, 0)));
        Assert.Null(c.HitTest(new Vector2(190, 190)));
        // Turning and flipping happen about the layer's centre, so the hole stays under the same
        // point.
        c.RotateBy(above, 30);
        c.FlipHorizontal(above);
        Assert.Same(below, c.HitTest(below.Position));
    }

    [Fact]
    public void UndoAndRedoWalkBackAndForthThroughThirtyStepsExactly()
    {
        var c = Square();
        var states = new List<string> { Describe(c) };
        // The fixed seed repeats the same sequence of edits on each run of a given runtime.
        var rng = new Random(7);
        for (int i = 0; i < 32; i++)
        {
            var target = c.Layers.Count == 0 ? null : c.Layers[rng.Next(c.Layers.Count)];
            // With no layer to act on, the step is forced to be an add; otherwise one of seven
            // actions is drawn.
            switch (target == null ? 0 : rng.Next(7))
            {
                case 0: c.Add(Cutout(20 + i, 30), "e" + i, "i" + i); break;
                case 1: c.MoveTo(target!, new Vector2(rng.Next(-150, 150), rng.Next(-150, 150))); break;
                case 2: c.MultiplyScale(target!, 0.92f); break;
                case 3: c.RotateBy(target!, -15); break;
                case 4: c.FlipHorizontal(target!); break;
                case 5: c.FlipVertical(target!); break;
                default: c.Delete(target!); break;
            }
            states.Add(Describe(c));
        }
        // The last entry is the present state, so walking back starts one before it.
        for (int i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(c.Undo());
            Assert.Equal(states[i], Describe(c));
        }
        // Exactly 32 undos succeed, which shows that each edit recorded one step, neither none nor
        // two.
        Assert.False(c.Undo());
        for (int i = 1; i < states.Count; i++)
        {
            Assert.True(c.Redo());
            Assert.Equal(states[i], Describe(c));
        }
        Assert.False(c.Redo());
    }

    [Fact]
    public void UndoingADeleteBringsTheLayerBackAndANewChangeDropsTheRedo()
    {
        var c = Square();
        var a = c.Add(Cutout(10, 10), "a", "ia");
        c.Delete(a);
        var restored = new List<CanvasLayer>();
        c.LayerRestored += restored.Add;
        c.Undo();
        // Undo returns the same layer object, not a copy, so references held elsewhere stay valid,
        // and it restores the selection as well.
        Assert.Equal(new[] { a }, restored);
        Assert.Same(a, c.Selected);
        c.FlipVertical(a);
        Assert.False(c.CanRedo);
    }

    [Fact]
    public void AGestureIsOneStepAndAGestureThatMovesNothingIsNone()
    {
        var c = Square();
        var a = c.Add(Cutout(10, 10), "a", null);
        // An empty gesture must leave no step, or the two undos below would not reach the empty
        // canvas.
        c.BeginGesture();
        c.EndGesture();
        c.BeginGesture();
        for (int i = 1; i <= 5; i++) c.MoveTo(a, new Vector2(i * 10, 0));
        c.RotateBy(a, 20);
        c.EndGesture();
        Assert.True(c.Undo());
        // One undo reverts five moves and a turn together, back to the pose the layer had when
        // added.
        Assert.Equal(new LayerPose(new Vector2(-8, 8), 1, 0, false, false), a.Pose);
        Assert.True(c.Undo());
        Assert.Empty(c.Layers);
    }

    /// <summary>
    /// Covers draw order, poses, selection and the order of Layers, so an undo that restores only
    /// some of these is noticed.
    /// </summary>
    private static string Describe(CanvasComposition c)
        => string.Join(" | ", c.DrawOrder.Select(l => $"{l.ElementId}:{l.Pose}")) + " sel=" + c.Selected?.ElementId
           + " created=" + string.Join(",", c.Layers.Select(l => l.ElementId));

    private sealed class VectorTolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and a constant is a simple way to
        /// guarantee that under a distance tolerance.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
