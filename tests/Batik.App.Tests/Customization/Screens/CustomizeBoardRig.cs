/*
 * Builds the customize board outside the lobby and gives tests handles on its controllers, plus
 * helpers for input, sample cut-outs and the album folder. The constructor clears the static
 * session, creates a temporary data folder, and lets the test host call Build, which fills the
 * controller fields. Helpers that click or drag step the host themselves, so the input has been
 * handled when they return. Dispose clears the session again and removes the folder.
 */
using System.Numerics;
using Batik.App.Customization;
using Batik.App.Customization.Canvas;
using Batik.App.Customization.FreeDraw;
using Batik.App.Customization.Paint;
using Batik.App.Feedback;
using Batik.App.Kernel;
using Batik.App.Shell;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Tests.Customization.Screens;

/// <summary>The artist's customize board on its own, with the feedback layer, on a fresh session.</summary>
internal sealed class CustomizeBoardRig : IDisposable
{
    /// <summary>
    /// The host runs the frames; the null! fields after it are set by Build and must not be used
    /// before the host has built the scene.
    /// </summary>
    public readonly AppTestHost T;
    public MenuNavigationManager Nav = null!;
    public CustomizationCanvasController Canvas = null!;
    public FreeDrawController FreeDraw = null!;
    public ColoringCanvasController Coloring = null!;

    public CustomizeBoardRig()
    {
        CustomizationFlowSession.Clear();
        // Must come before the host is created: Build reads AlbumFolder, which is made from this
        // path.
        _dataDir = Directory.CreateTempSubdirectory("batik-board-").FullName;
        T = new AppTestHost(Build, _dataDir);
        T.Host.Step(3);
        // The board opens on its first step (extraction, when that panel is registered); these tests start on the canvas.
        Nav.OpenMenu(Canvas.GameObject);
        T.Host.Step(3);
    }

    private readonly string _dataDir;

    public string AlbumFolder => Path.Combine(_dataDir, "Wastrava");

    /// <summary>The album's pictures with this prefix once the asynchronous saves have answered.</summary>
    public string[] AlbumFiles(string prefix, int expected)
    {
        // Waits for both the files and the toast. The result is ignored, so after a timeout the
        // caller gets whatever files exist and its own count check fails.
        T.Host.RunUntil(() => Directory.Exists(AlbumFolder) && Directory.GetFiles(AlbumFolder, prefix + "*.png").Length >= expected
            && T.Host.IsVisible("SuccessSave_Toast"));
        // Shorter names come first, so a plain name precedes one lengthened by a suffix, which
        // sorting by name alone would not ensure.
        return Directory.Exists(AlbumFolder) ? Directory.GetFiles(AlbumFolder, prefix + "*.png").OrderBy(f => f.Length).ThenBy(f => f).ToArray() : Array.Empty<string>();
    }

    private void Build(Scene scene)
    {
        Batik.Engine.Settings.StoredSettings.SetString(Batik.App.Gallery.GallerySettings.AlbumFolderKey, AlbumFolder);
        var root = LobbyUi.RootCanvas("canvasArtist", 1);
        LobbyUi.FullScreen(root.RectTransform, "Artist_MainMenu").GameObject.SetActive(false);
        var board = LobbyUi.FullScreen(root.RectTransform, LobbyBoards.ArtistCustomize);
        var content = CustomizeBoard.Build(board, BatikContext.Current);
        Nav = content.GetComponent<MenuNavigationManager>()!;
        // The true includes inactive objects, as the panels of other steps may be closed at this
        // point.
        Canvas = content.GetComponentInChildren<CustomizationCanvasController>(true)!;
        FreeDraw = content.GetComponentInChildren<FreeDrawController>(true)!;
        Coloring = content.GetComponentInChildren<ColoringCanvasController>(true)!;
        FeedbackWidgets.Build(LobbyUi.RootCanvas("Feedback_Canvas", 20).RectTransform);
    }

    /// <summary>A round cut-out with a checked pattern and a transparent surround.</summary>
    public static Picture Motif(int w, int h, Color32 ink, bool hole = false)
    {
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Pixel centres are scaled to -0.5..0.5 on each axis, so a 40x80 motif becomes an
                // ellipse. d is a squared distance: 0.25 is radius 0.5, the edge, and 0.04 is
                // radius 0.2, the hole.
                float dx = (x + 0.5f) / w - 0.5f, dy = (y + 0.5f) / h - 0.5f, d = dx * dx + dy * dy;
                // Splits the picture into 8 by 8 checks. At width 64 a check is 8 pixels wide, so
                // (0, 0) would count as ink and (8, 0) as cream; pixels outside the round shape
                // are never written.
                if (d < 0.25f && !(hole && d < 0.04f)) p.SetPixel(x, y, (x * 8 / w + y * 8 / h) % 2 == 0 ? ink : BatikTheme.WaxCream);
            }
        return p;
    }

    public void Register(string id, Picture p) => CustomizationFlowSession.RegisterExtractedElement(id, id + " element", null, p);

    /// <summary>Where a canvas point (canvas units, y up) is on the screen.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, Canvas.mainCanvas!.LocalToScreen);

    /// <summary>
    /// Writes the screen to the system's temporary folder for viewing; it lies outside _dataDir, so
    /// Dispose leaves it there.
    /// </summary>
    public void Save(string name) => File.WriteAllBytes(Path.Combine(Path.GetTempPath(), name), PictureCodec.EncodePng(T.Host.RenderScreen()));

    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        var input = T.Host.Input;
        input.MoveMouse(from.X, from.Y);
        // A frame between moving, pressing and releasing lets the board see each as a separate
        // event.
        T.Host.Step();
        input.Press();
        T.Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            // With 10 steps the pointer goes 10%, 20% and so on; the last fraction is exactly 1,
            // so the drag ends on the target.
            var p = Vector2.Lerp(from, to, i / (float)steps);
            input.MoveMouse(p.X, p.Y);
            T.Host.Step();
        }
        input.Release();
        T.Host.Step(2);
    }

    public void ClickAt(Vector2 p)
    {
        T.Host.Input.MoveMouse(p.X, p.Y);
        T.Host.Step();
        T.Host.Input.Click(p.X, p.Y);
        T.Host.Step(2);
    }

    public void Dispose()
    {
        CustomizationFlowSession.Clear();
        // The host goes before the folder it uses. A folder that cannot be deleted because of an
        // IOException is left behind without failing the test.
        T.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
