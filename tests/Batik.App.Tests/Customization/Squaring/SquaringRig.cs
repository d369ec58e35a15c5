using System.Numerics;
using Batik.App.Customization;
using Batik.App.Customization.Squaring;
using Batik.App.Feedback;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.App.Shell;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Tests.Customization.Squaring;

/// <summary>The artist's customize board with the perspective panel registered, on a fresh session and album.</summary>
internal sealed class SquaringRig : IDisposable
{
    public readonly AppTestHost T;
    public MenuNavigationManager Nav = null!;
    public PerspectiveTransformController Controller = null!;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("batik-perspective-").FullName;

    public SquaringRig()
    {
        SquaringPanel.Register();
        CustomizationFlowSession.Clear();
        T = new AppTestHost(Build, _dataDir);
        T.Host.Step(3);
    }

    public string AlbumFolder => Path.Combine(_dataDir, "Pictures", GallerySettings.AlbumName);

    private void Build(Scene scene)
    {
        StoredSettings.SetString(GallerySettings.PicturesFolderKey, Path.Combine(_dataDir, "Pictures"));
        var root = LobbyUi.RootCanvas("canvasArtist", 1);
        LobbyUi.FullScreen(root.RectTransform, "Artist_MainMenu").GameObject.SetActive(false);
        var board = LobbyUi.FullScreen(root.RectTransform, LobbyBoards.ArtistCustomize);
        var content = CustomizeBoard.Build(board, BatikContext.Current);
        Nav = content.GetComponent<MenuNavigationManager>()!;
        Controller = content.GetComponentInChildren<PerspectiveTransformController>(true)!;
        FeedbackWidgets.Build(LobbyUi.RootCanvas("Feedback_Canvas", 20).RectTransform);
    }

    /// <summary>Reloads the board as the lobby does after the capture scene handed a picture over.</summary>
    public void ReturnFromCapture(Picture photo)
    {
        CustomizationFlowSession.SetSourceImage(photo);
        T.Host.LoadScene("Test_Scene");
        T.Host.Step(3);
    }

    /// <summary>Where a point of the shown picture (units 0..1, y up) is on the screen.</summary>
    public Vector2 ScreenOfPicturePoint(Vector2 uv)
    {
        var rt = Controller.preview!.RectTransform;
        var r = rt.Rect;
        return Vector2.Transform(new Vector2(r.XMin + uv.X * r.Width, r.YMin + uv.Y * r.Height), rt.LocalToScreen);
    }

    /// <summary>Drags corner handle i so that its centre lands on the screen point.</summary>
    public void DragHandleTo(int i, Vector2 target)
    {
        string name = "Corner" + PerspectiveTransformController.CornerNames[i];
        var from = T.Host.ScreenCenterOf(name);
        T.Host.DragObject(name, target.X - from.X, target.Y - from.Y);
    }

    /// <summary>Clicks a control and waits until the panel's pixel work has answered.</summary>
    public void ClickAndWait(string name)
    {
        T.Host.ClickObject(name);
        T.Host.Step(2);
        Assert.True(T.Host.RunUntil(() => !Controller.IsBusy, 20), name + " never finished");
        T.Host.Step();
    }

    public void Save(string name) => File.WriteAllBytes(Path.Combine("/tmp", name), PictureCodec.EncodePng(T.Host.RenderScreen()));

    public void Dispose()
    {
        CustomizationFlowSession.Clear();
        T.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
