/*
 * A tile is filled by one of the two Setup overloads, which stores the callback and passes the
 * rest to Fill. Fill sets the id, title and picture and binds the button to Click, which hands the
 * id to the stored callback. Title and picture can be replaced later without touching the
 * callback, as when a picture finishes loading after the tile is shown.
 */
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Artist;

/// <summary>One picture tile of an artist or administrator collection.</summary>
public sealed class BatikItemUI : Component
{
    public Image? Batik_Image;
    public Text? Batik_Title;
    public Button? button;
    public string batikId = "";

    /// <summary>
    /// At most one of the two callbacks is set, because each Setup clears the other; a tile set up
    /// again never calls its former owner.
    /// </summary>
    private Action<string, BatikItemUI>? _onClick2;
    private Action<string>? _onClick1;

    public string BatikId => batikId;

    public void Setup(string id, string title, Picture? picture, Action<string, BatikItemUI> callback)
    {
        _onClick2 = callback;
        _onClick1 = null;
        Fill(id, title, picture);
    }

    public void Setup(string id, string title, Picture? picture, Action<string> callback)
    {
        _onClick1 = callback;
        _onClick2 = null;
        Fill(id, title, picture);
    }

    public void SetTitle(string text)
    {
        if (Batik_Title != null) Batik_Title.Value = text;
    }

    /// <summary>Shows a picture, or none (the tile's frame then shows its placeholder).</summary>
    public void SetPicture(Picture? picture)
    {
        if (Batik_Image == null) return;
        Batik_Image.Sprite = picture;
        // Without a picture the image turns fully transparent, so no blank white box covers the
        // placeholder.
        Batik_Image.Color = picture == null ? Color32.Clear : Color32.White;
    }

    public Picture? Picture => Batik_Image?.Sprite;

    public void Click()
    {
        if (!IsActiveAndEnabled) return;
        Log.Info("[BatikItemUI] Clicked on Batik ID: " + batikId);
        if (_onClick2 != null) _onClick2(batikId, this);
        else _onClick1?.Invoke(batikId);
    }

    private void Fill(string id, string title, Picture? picture)
    {
        batikId = id;
        SetTitle(title);
        SetPicture(picture);
        button ??= GetComponent<Button>();
        if (button == null) return;
        // Clearing first keeps a repeated Setup from adding a second listener, which would run
        // Click twice per press.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Click);
    }
}
