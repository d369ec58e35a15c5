using System.Numerics;
using Batik.App.Customization;
using Batik.App.Customization.Canvas;
using Batik.App.Customization.Export;
using Batik.App.Shell;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Tests.Customization.Screens;

public class CanvasScreenTests : IDisposable
{
    private readonly AppTestHost _t;
    private CustomizationCanvasController? _controller;

    public CanvasScreenTests()
    {
        CustomizationFlowSession.Clear();
        _t = new AppTestHost(Build);
        _t.Host.Step(3);
    }

    public void Dispose()
    {
        CustomizationFlowSession.Clear();
        _t.Dispose();
    }

    private void Build(Scene scene)
    {
        var canvas = LobbyUi.RootCanvas("MainCanvas_Root", 0);
        _controller = CustomizationCanvasPanel.Build(canvas.Transform, new FolderPictureAlbum(), null, null);
    }

    private static Picture Motif(int w, int h, Color32 ink)
    {
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w - 0.5f, dy = (y + 0.5f) / h - 0.5f;
                if (dx * dx + dy * dy < 0.25f) p.SetPixel(x, y, (x / 8 + y / 8) % 2 == 0 ? ink : BatikTheme.WaxCream);
            }
        return p;
    }

    [Fact]
    public void SessionElementsBecomeLayersWithATrayAndASelection()
    {
        CustomizationFlowSession.RegisterExtractedElement("kawung", "Kawung element", null, Motif(64, 64, BatikTheme.Sogan));
        CustomizationFlowSession.RegisterExtractedElement("parang", "Parang element", null, Motif(96, 48, BatikTheme.Indigo));
        CustomizationFlowSession.RegisterExtractedElement("truntum", "Truntum element", null, Motif(40, 80, BatikTheme.Mengkudu));
        _t.Host.Step(2);
        var c = _controller!;
        Assert.Equal(3, c.LayerCount);
        c.Composition.MoveTo(c.Composition.Layers[0], new Vector2(-100, 90));
        c.Composition.MoveTo(c.Composition.Layers[1], new Vector2(80, -100));
        c.ToggleElementsTray();
        _t.Host.Step(3);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "cusb-canvas.png"), PictureCodec.EncodePng(_t.Host.RenderScreen()));
    }
}
