/*
 * Runs the library's traffic with the backend as coroutines: one request lists the designs, then
 * each preview is downloaded in turn and becomes a card. Tapping a card registers its design for
 * the canvas, while the × goes through the confirmation to a DELETE request, the removal of the
 * card and a reload. A delete can finish while a load is still running, so isLoading and
 * _deletedDuringLoad are shared between the two. The lists generatedCards and generatedTextures
 * run in parallel, and an index into one must always fit the other.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Batik.App.Customization.Extraction;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Json;
using Batik.Engine.UI;
using Batik.Engine.Web;

namespace Batik.App.Customization.Library;

/// <summary>Loading the list and its previews, picking a card, and deleting a design.</summary>
public sealed partial class SavedElementsPanelController
{
    /// <summary>
    /// Requests that AbortRequests can still stop. Track drops the finished ones whenever it adds
    /// another.
    /// </summary>
    private readonly List<WebRequest> _inFlight = new();

    /// <summary>Designs deleted while a load runs, so a preview that arrives afterwards makes no card for them.</summary>
    private readonly HashSet<string> _deletedDuringLoad = new(StringComparer.Ordinal);

    /// <summary>
    /// The design the confirmation is asking about, with its two buttons; null while no question is
    /// open.
    /// </summary>
    private (string Id, Button Card, Button Delete)? _pendingDelete;

    /// <summary>
    /// Has to run as a coroutine, because it waits at each request. Without a ticket it stops
    /// before touching the cards already shown.
    /// </summary>
    private IEnumerator LoadSavedElements()
    {
        if (!Context.Session.HasTicket)
        {
            ShowEmptyMessage("Sesi PlayFab tidak ditemukan. Silakan login ulang.");
            yield break;
        }
        // Set before the first wait, so a delete that finishes meanwhile knows a load is running.
        // Each way out below has to clear it again.
        isLoading = true;
        _deletedDuringLoad.Clear();
        ClearGeneratedItems();
        ShowEmptyMessage("Memuat elemen tersimpan...");
        // Only the first page is requested, with the limit held to 1..100: a pageSize of 0 asks
        // for 1, and 500 asks for 100.
        var list = Track(Api(WebRequest.Get(Url("/v1/designs?limit=" + Math.Clamp(pageSize, 1, 100).ToString(CultureInfo.InvariantCulture) + "&offset=0")),
            Context.Session.Ticket));
        yield return list.SendWebRequest();
        if (!ImageBackendCalls.Succeeded(list))
        {
            Log.Error(Tag + "GET gagal " + list.ResponseCode.ToString(CultureInfo.InvariantCulture) + ": " + list.Text);
            isLoading = false;
            ShowEmptyMessage(GetListErrorMessage(list.ResponseCode));
            yield break;
        }
        if (!TryReadList(list.Text, out var designs))
        {
            isLoading = false;
            ShowEmptyMessage("Respons daftar elemen tidak valid.");
            yield break;
        }
        // Previews load one after another, so cards keep the order of the list. A failed preview
        // costs only its own card.
        foreach (var item in designs.items)
        {
            if (item == null || string.IsNullOrEmpty(item.result_url)) continue;
            // Sent without Api, so neither the session ticket nor the API key goes along to this
            // address.
            var preview = Track(WebRequest.Get(item.result_url));
            preview.TimeoutSeconds = Math.Max(Context.ImageBackendMinTimeoutSeconds, requestTimeoutSeconds);
            yield return preview.SendWebRequest();
            if (!ImageBackendCalls.Succeeded(preview))
            {
                Log.Warning(Tag + "Preview gagal: " + item.id + " (HTTP " + preview.ResponseCode.ToString(CultureInfo.InvariantCulture) + ")");
                continue;
            }
            // Checked after the wait, since the design may have been deleted while its preview was
            // downloading.
            if (preview.Data.Length == 0 || _deletedDuringLoad.Contains(item.id)) continue;
            CreateCard(new ExtractedElement(item.id, item.name, item.result_url, preview.Data), generatedCards.Count);
        }
        // Counts the cards made, not the designs listed, as some may have been skipped above.
        SetEmptyStateVisible(generatedCards.Count == 0);
        if (generatedCards.Count == 0) ShowEmptyMessage("Belum ada elemen tersimpan.");
        isLoading = false;
        if (elementsList != null) elementsList.VerticalNormalizedPosition = 1;
    }

    /// <summary>An object with an "items" array, read as the list record.</summary>
    private static bool TryReadList(string text, out DesignListResponse designs)
    {
        // The out value needs setting before the early returns. The shape is tested first: "[]"
        // and "{}" are refused, while an object with an empty "items" array goes on to be read as
        // a record.
        designs = new DesignListResponse();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("items", out var items) ||
                items.ValueKind != JsonValueKind.Array) return false;
        }
        catch (JsonException) { return false; }
        return JsonRecords.TryFromJson(text, out designs, out _);
    }

    /// <summary>
    /// Codes other than 401 and 503 share the general message.
    /// </summary>
    public static string GetListErrorMessage(long code) => code switch
    {
        401 => "Sesi login sudah berakhir. Silakan login ulang.",
        503 => "Server penyimpanan belum siap. Coba lagi nanti.",
        _ => "Elemen gagal dimuat. Coba buka panel kembali.",
    };

    /// <summary>
    /// Empty or undecodable bytes leave without adding anything, so the card and texture lists stay
    /// equally long.
    /// </summary>
    private void CreateCard(ExtractedElement element, int index)
    {
        if (element.PngBytes is not { Length: > 0 } || content == null) return;
        var texture = PictureCodec.Decode(element.PngBytes);
        if (texture == null) return;
        string key = SafeElementKey(element, index);
        generatedTextures.Add(texture);
        var (card, cardButton) = SavedElementsPanel.Card(content, key, texture, cardFrameSprite);
        generatedCards.Add(card);
        cardButton.OnClick.AddListener(() => SelectDownloadedElement(element, texture));
        // Without an id there is no address to delete, so the card can be picked but gets no ×.
        if (element.Id.Length == 0) return;
        var delete = SavedElementsPanel.DeleteButton(card.Transform);
        delete.OnClick.AddListener(() => AskToDelete(element.Id, cardButton, delete));
    }

    /// <summary>
    /// A design without an id is keyed by its position: index 3 gives "3".
    /// </summary>
    public static string SafeElementKey(ExtractedElement element, int index) =>
        element.Id.Length > 0 ? element.Id : index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Places the design on the canvas again as a new element and moves on to the canvas.</summary>
    private void SelectDownloadedElement(ExtractedElement? element, Picture? texture)
    {
        if (element == null || texture == null) return;
        CustomizationFlowSession.RegisterExtractedElement(element.Id, element.Name, element.ResultPath, texture);
        Log.Info(Tag + "Elemen dipilih dan dikirim ke canvas: " + element.Id);
        OpenCustomization();
    }

    /// <summary>The × asks first: a design deleted on the backend cannot be brought back.</summary>
    private void AskToDelete(string designId, Button cardButton, Button deleteButton)
    {
        // With no popup to ask through, the delete starts at once.
        if (deleteConfirmation == null)
        {
            StartCoroutine(DeleteSavedElement(designId, cardButton, deleteButton));
            return;
        }
        _pendingDelete = (designId, cardButton, deleteButton);
        // Moves the popup behind all its siblings in order, so that it is drawn on top of them.
        deleteConfirmation.Transform.SetAsLastSibling();
        deleteConfirmation.SetActive(true);
    }

    public void ConfirmDelete()
    {
        // Copied first, because hiding the popup clears the field. A second press then finds null
        // and starts nothing.
        var pending = _pendingDelete;
        HideDeleteConfirmation();
        if (pending is { } p) StartCoroutine(DeleteSavedElement(p.Id, p.Card, p.Delete));
    }

    public void HideDeleteConfirmation()
    {
        _pendingDelete = null;
        deleteConfirmation?.SetActive(false);
    }

    private IEnumerator DeleteSavedElement(string designId, Button cardButton, Button deleteButton)
    {
        if (!Context.Session.HasTicket)
        {
            ShowDeleteResult(popupToast, false);
            yield break;
        }
        // Neither picking the card nor a second delete is possible while the request runs.
        cardButton.Interactable = false;
        deleteButton.Interactable = false;
        // Escaping keeps the id a single path segment: "a/b" becomes "a%2Fb".
        var request = Track(Api(WebRequest.Delete(Url("/v1/designs/" + Uri.EscapeDataString(designId))), Context.Session.Ticket));
        yield return request.SendWebRequest();
        if (!ImageBackendCalls.Succeeded(request))
        {
            Log.Error(Tag + "DELETE gagal " + request.ResponseCode.ToString(CultureInfo.InvariantCulture) + ": " + ImageBackendCalls.ResponseText(request));
            // A reload may have destroyed the card during the wait, so the buttons are touched
            // only if they still live.
            if (cardButton.IsAlive) cardButton.Interactable = true;
            if (deleteButton.IsAlive) deleteButton.Interactable = true;
            ShowDeleteResult(popupToast, false);
            yield break;
        }
        ShowDeleteResult(popupToast, true);
        // Comes before Refresh, so that isLoading still speaks of a load begun earlier and not of
        // the one Refresh may start.
        RemoveCard(designId);
        Refresh();
    }

    /// <summary>Takes the deleted design's card off at once, also when the reload is skipped because a load runs.</summary>
    private void RemoveCard(string designId)
    {
        // Noted before the search for the card, as the running load may not have made it yet.
        if (isLoading) _deletedDuringLoad.Add(designId);
        string name = SavedElementsPanel.CardPrefix + designId;
        int index = generatedCards.FindIndex(c => c.Name == name);
        if (index < 0) return;
        GameObject.Destroy(generatedCards[index]);
        generatedCards.RemoveAt(index);
        // The same index serves both lists because CreateCard adds to them together.
        generatedTextures.RemoveAt(index);
        // During a load the message is left to LoadSavedElements, which decides once all previews
        // are through.
        if (generatedCards.Count == 0 && !isLoading) ShowEmptyMessage("Belum ada elemen tersimpan.");
    }

    /// <summary>
    /// Prepares a backend request with timeout, key and ticket, and returns the same object so that
    /// calls can be nested.
    /// </summary>
    private WebRequest Api(WebRequest request, string sessionTicket)
    {
        ImageBackendCalls.Configure(request, requestTimeoutSeconds, ImageBackendCalls.ApiKey(backendApiKey, Context.Endpoints), Context.ImageBackendMinTimeoutSeconds);
        if (!string.IsNullOrEmpty(sessionTicket)) request.SetRequestHeader(ImageBackendCalls.TicketHeader, sessionTicket);
        return request;
    }

    private WebRequest Track(WebRequest request)
    {
        _inFlight.RemoveAll(r => r.IsDone);
        _inFlight.Add(request);
        return request;
    }

    /// <summary>
    /// Finished requests can still be in the list here, since they are dropped only when Track next
    /// runs.
    /// </summary>
    private void AbortRequests()
    {
        foreach (var request in _inFlight) request.Abort();
        _inFlight.Clear();
    }

    private string Url(string path) => ImageBackendCalls.ApiUrl(editorBackendBaseUrl, deviceBackendBaseUrl, Context.Endpoints, path);
}
