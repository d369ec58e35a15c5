using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Artist;

/// <summary>Screen parts the artist boards share: the framed picture with its placeholder, labelled fields, notes.</summary>
public static class ArtistBoardParts
{
    /// <summary>A square frame; the picture covers the placeholder text once it has one.</summary>
    public static (Image Picture, GameObject Placeholder, RectTransform Frame) PictureFrame(Transform parent, string name, float side, string waiting)
    {
        var theme = LobbyUi.Theme;
        var frame = UiFactory.Panel(parent, name, theme, theme.SurfaceAlt, radius: 14).WithLayoutSize(side, side);
        frame.BorderColor = theme.Border; frame.BorderWidth = 1;
        var placeholder = UiFactory.Label(frame.Transform, name + "_Placeholder", waiting, theme, TextStyle.Caption, theme.InkMuted, TextAnchor.MiddleCenter);
        placeholder.RectTransform.Stretch();
        var picture = UiFactory.Image(frame.Transform, name + "_Image", null, preserveAspect: true);
        picture.RectTransform.Stretch();
        picture.RectTransform.OffsetMin = new Vector2(6, 6); picture.RectTransform.OffsetMax = new Vector2(-6, -6);
        picture.Color = Color32.Clear;
        picture.RaycastTarget = false;
        return (picture, placeholder.GameObject, frame.RectTransform);
    }

    public static InputField Field(Transform parent, string name, string label, string placeholder, float height = 0)
    {
        LobbyUi.SectionLabel(parent, name + "_Label", label);
        var field = UiFactory.InputField(parent, name, placeholder, LobbyUi.Theme);
        field.WithLayoutSize(height > 0 ? height : LobbyUi.Theme.InputHeight);
        return field;
    }

    /// <summary>A note line, hidden while empty.</summary>
    public static Text Note(Transform parent, string name)
    {
        var note = LobbyUi.Paragraph(parent, name, "", TextStyle.Caption, BatikTheme.Mengkudu);
        note.GameObject.SetActive(false);
        return note;
    }

    /// <summary>Hides a board and shows the role's main menu again.</summary>
    public static Action BackToMenu(Transform board, string menuName) => () =>
    {
        board.GameObject.SetActive(false);
        (board.Parent?.FindDeep(menuName) ?? null)?.GameObject.SetActive(true);
    };
}
