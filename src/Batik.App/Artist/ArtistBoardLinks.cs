using Batik.App.Feedback;
using Batik.Engine.Core;

namespace Batik.App.Artist;

/// <summary>
/// Joins one role canvas's artist boards, which are built one by one: the collection learns its detail
/// panel, the upload board its collection. It sits on the canvas itself, which stays shown while the boards
/// change, so the flows run on it and survive their board being hidden.
/// </summary>
public sealed class ArtistBoardLinks : Component
{
    public MotifCollectionLoader? collection;
    public BatikDetailUI? detail;
    public GameObject? detailPage;
    public PickImageAndUploadBase? upload;
    public bool administrator;

    public static ArtistBoardLinks On(Transform board, bool administrator)
    {
        var canvas = board.Parent ?? board;
        var links = canvas.GameObject.GetComponent<ArtistBoardLinks>() ?? canvas.GameObject.AddComponent<ArtistBoardLinks>();
        links.administrator = administrator;
        return links;
    }

    public void Link()
    {
        if (collection != null)
        {
            collection.runner = this;
            if (detail != null) collection.detailUI = detail;
            if (detailPage != null) collection.detailPage = detailPage;
        }
        if (upload != null)
        {
            upload.runner = this;
            upload.collection = collection;
        }
    }

    // The feedback layer is built after the role canvases, so its widgets are looked up once the scene runs.
    protected override void Start()
    {
        var popups = administrator ? (PopupSet?)GameObject.FindObjectOfType<PopupController2>(includeInactive: true)
            : GameObject.FindObjectOfType<PopupController>(includeInactive: true);
        if (collection != null)
            collection.feedback = administrator ? CollectionFeedback.Of(PopupToast2.Find(), popups) : CollectionFeedback.Of(PopupToast.Find(), popups);
        if (upload != null) upload.popupSuccessPanel ??= popups;
    }
}
