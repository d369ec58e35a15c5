/*
 * Runs the backend exchanges as coroutines that share one session id and one requestInProgress
 * flag. CreateBackendSession uploads the picture and stores the id; SendTap, ResetBackendSession
 * and SaveBackendResult then put that id into their URLs. They bracket their work with
 * BeginRequest and EndRequest, which lock and release the controls, and pass the request through
 * Send, so OnDisable can abort it. Failed or malformed answers become a message for ReportStatus.
 * A cut-out, saved or not, reaches the canvas through RegisterCutout.
 */
using System.Collections;
using System.Globalization;
using Batik.Engine;
using Batik.Engine.Imaging;
using Batik.Engine.Json;
using Batik.Engine.Web;

namespace Batik.App.Customization.Extraction;

/// <summary>The exchanges with the backend: create a session, tap, reset, save; one at a time.</summary>
public sealed partial class ExtractProcessController
{
    public const string UploadFileName = "perspective-crop.png";
    private const string SegmenterHeader = "X-Segmenter";

    public void ResetMasking()
    {
        if (requestInProgress) return;
        if (!IsBackendReady)
        {
            ClearPreviewTextures();
            ReportStatus("Belum ada sesi backend yang aktif.", warning: true);
            return;
        }
        StartCoroutine(ResetBackendSession());
    }

    /// <summary>
    /// ADD: saves the selection as a design first, so the element that goes to the canvas carries that design's
    /// own id. Without a player, or when the save fails, the element still goes to the canvas, and the panel says
    /// that it was not saved.
    /// </summary>
    public void SaveMaskingResult()
    {
        if (requestInProgress) return;
        // All three are needed: a session to save into, an answered tap, and the decoded cut-out
        // to hand over.
        if (!IsBackendReady || !hasMaskResult || cutoutTexture == null)
        {
            ReportStatus("Pilih elemen (tap pada motif) terlebih dahulu sebelum menekan ADD.", warning: true);
            ShowSavePopup(false);
            return;
        }
        if (!Context.Session.HasTicket)
        {
            // RegisterCutout reports its own success, which the warning then replaces; when it
            // fails, its message must stay the last one, so nothing follows. SaveBackendResult
            // keeps the same order.
            if (RegisterCutout(cutoutTexture, null, null, null))
                ReportStatus("Elemen masuk canvas, tetapi belum tersimpan ke library (sesi PlayFab tidak ada).", warning: true);
            return;
        }
        StartCoroutine(SaveBackendResult(Context.Session.Ticket));
    }

    private IEnumerator CreateBackendSession(Picture texture)
    {
        if (requestInProgress) yield break;
        // The old session is forgotten before the upload, so a failure at any later step leaves
        // IsBackendReady false and EndRequest brings up the retry button.
        sessionId = null;
        LastSavedDesignId = null;
        hasMaskResult = false;
        BeginRequest("Mengirim gambar ke masking backend...");
        byte[] png;
        // Encoding has its own try, apart from the web request, since C# allows no yield return
        // inside a try that has a catch.
        try { png = PictureCodec.EncodePng(texture); }
        catch (Exception e)
        {
            EndRequest(tapping: false);
            ReportStatus("Gambar tidak dapat di-encode: " + e.Message, warning: true);
            yield break;
        }
        if (png.Length == 0)
        {
            EndRequest(tapping: false);
            ReportStatus("Gambar tidak dapat di-encode menjadi PNG.", warning: true);
            yield break;
        }

        var request = Send(WebRequest.PostMultipart(Url("/v1/sessions"), [MultipartSection.File("file", png, UploadFileName, "image/png")]));
        yield return request.SendWebRequest();
        string? problem = SessionProblem(request, texture, out var answer);
        if (problem != null)
        {
            EndRequest(tapping: false);
            ReportStatus(problem, warning: true);
            yield break;
        }
        // Set before EndRequest, because SetTapEnabled reads IsBackendReady to decide whether the
        // retry button shows.
        sessionId = answer!.session_id;
        EndRequest(tapping: true);
        ReportStatus("Masking backend siap. Tap motif untuk memilih.", warning: false);
    }

    /// <summary>
    /// Gives the text of the first failed check, or null with the answer filled in. The size must
    /// match since taps travel as pixels of the local picture: if 1280x960 was sent and 1024x768
    /// came back, x=1200 would lie outside the backend's image.
    /// </summary>
    private static string? SessionProblem(WebRequest request, Picture sent, out SessionCreatedResponse? answer)
    {
        answer = null;
        if (!ImageBackendCalls.Succeeded(request)) return FailureText("Membuat sesi", request);
        if (!JsonRecords.TryFromJson(request.Text, out SessionCreatedResponse parsed, out _) || string.IsNullOrEmpty(parsed.session_id))
            return "Respons pembuatan sesi tidak valid.";
        if (parsed.width != sent.Width || parsed.height != sent.Height)
            return string.Format(CultureInfo.InvariantCulture, "Ukuran backend {0}x{1} tidak sama dengan ", parsed.width, parsed.height) +
                   string.Format(CultureInfo.InvariantCulture, "gambar lokal {0}x{1}.", sent.Width, sent.Height);
        answer = parsed;
        return null;
    }

    private IEnumerator SendTap((int X, int Y) pixel)
    {
        // Kept in a local because the mode buttons stay usable during the request; the final
        // status must name the mode that was sent.
        var mode = activeMode;
        BeginRequest(ExtractionModeTexts.Processing(mode));
        var body = new TapRequest { mode = ExtractionModeTexts.Wire(mode), x = pixel.X, y = pixel.Y };
        var request = Send(WebRequest.Post(Url("/v1/sessions/" + sessionId + "/tap"), JsonRecords.ToJson(body)));
        yield return request.SendWebRequest();
        if (request.ResponseHeaders.TryGetValue(SegmenterHeader, out var segmenter)) Log.Info(Tag + "Segmenter backend: " + segmenter);
        string? problem = ApplyTapAnswer(request, out var answer);
        // hasMaskResult still has its old value here, so after a first tap ADD stays disabled
        // until the second SetTapEnabled below, once the flag is set. A failed tap keeps the flag
        // and leaves tapping on.
        EndRequest(tapping: true);
        if (problem != null)
        {
            ReportStatus(problem, warning: true);
            yield break;
        }
        hasMaskResult = true;
        SetTapEnabled(true);
        ReportStatus(string.Format(CultureInfo.InvariantCulture, "{0} pilihan aktif | {1} | ", answer!.click_count, body.mode.ToUpperInvariant()) +
                     string.Format(CultureInfo.InvariantCulture, "{0:0} ms", answer.processing_ms), warning: false);
    }

    /// <summary>Shows the answer's overlay and cut-out; the message of what went wrong, or null.</summary>
    private string? ApplyTapAnswer(WebRequest request, out TapResponse? answer)
    {
        answer = null;
        if (!ImageBackendCalls.Succeeded(request)) return FailureText("Memproses tap", request);
        if (!JsonRecords.TryFromJson(request.Text, out TapResponse parsed, out _) ||
            string.IsNullOrEmpty(parsed.mask_png_base64) || string.IsNullOrEmpty(parsed.cutout_png_base64))
            return "Respons mask dari backend tidak valid.";
        // A mask of another size would be stretched over the picture and the cut-out would no
        // longer match its pixels, so both are refused before either view changes.
        if (SourceTexture == null || parsed.width != SourceTexture.Width || parsed.height != SourceTexture.Height)
            return string.Format(CultureInfo.InvariantCulture, "Ukuran mask backend tidak sama dengan gambar ({0}x{1}).", parsed.width, parsed.height);
        if (!TryReplaceTexture(ref maskTexture, parsed.mask_png_base64, maskOverlay) ||
            !TryReplaceTexture(ref cutoutTexture, parsed.cutout_png_base64, cutoutPreview))
            return "PNG hasil backend tidak dapat dibaca.";
        // The preview shows the selection close up; the cut-out itself keeps the picture's size until it is registered.
        if (cutoutPreview != null) cutoutPreview.UvRect = CutoutTrim.OpaqueUv(cutoutTexture!);
        answer = parsed;
        return null;
    }

    private IEnumerator ResetBackendSession()
    {
        BeginRequest("Mereset pilihan...");
        var request = Send(WebRequest.Post(Url("/v1/sessions/" + sessionId + "/reset"), ""));
        yield return request.SendWebRequest();
        if (!ImageBackendCalls.Succeeded(request))
        {
            EndRequest(tapping: true);
            ReportStatus(FailureText("Reset", request), warning: true);
            yield break;
        }
        // Local pictures go only after the backend has confirmed, so a failed reset leaves the
        // selection on show and ADD usable. The flag is cleared before EndRequest, which then
        // disables ADD.
        ClearPreviewTextures();
        LastSavedDesignId = null;
        hasMaskResult = false;
        EndRequest(tapping: true);
        ReportStatus("Pilihan berhasil direset.", warning: false);
    }

    private IEnumerator SaveBackendResult(string ticket)
    {
        // Held in a local, so the element handed over is the one on show when ADD was pressed,
        // even if the field changes during the request.
        var cutout = cutoutTexture!;
        BeginRequest("Menyimpan hasil masking...");
        var request = Send(WebRequest.Post(Url("/v1/sessions/" + sessionId + "/save"), JsonRecords.ToJson(SaveBody())));
        request.SetRequestHeader(ImageBackendCalls.TicketHeader, ticket);
        yield return request.SendWebRequest();
        // Released before the answer is read, so no exit below needs its own EndRequest; the
        // request object stays readable, as only the field is cleared.
        EndRequest(tapping: true);

        // Parsing alone proves nothing, so HTTP success and a non-empty id are required too; any
        // miss falls through to the unsaved path.
        bool parsed = JsonRecords.TryFromJson(request.Text, out SavedDesignResponse saved, out _);
        if (ImageBackendCalls.Succeeded(request) && parsed && !string.IsNullOrEmpty(saved.id))
        {
            LastSavedDesignId = saved.id;
            if (!RegisterCutout(cutout, saved.id, saved.name, saved.result_path)) yield break;
            ReportStatus("Hasil masking berhasil disimpan ke library: " + saved.name, warning: false);
            ShowSavePopup(true);
            yield break;
        }
        // The player keeps the element on the canvas either way; only the library copy is missing.
        if (!RegisterCutout(cutout, null, null, null)) yield break;
        ReportStatus(SaveFailureText(request), warning: true);
        ShowSavePopup(false);
    }

    /// <summary>
    /// Names carry local time to the minute, so two saves within one minute get the same name. The
    /// mode is the one active at the moment of saving, and the size is that of the picture as sent,
    /// after any downscaling.
    /// </summary>
    private SaveDesignRequest SaveBody()
    {
        string baseName = string.IsNullOrWhiteSpace(defaultDesignName) ? "Custom Batik" : defaultDesignName.Trim();
        return new SaveDesignRequest
        {
            name = string.Format(CultureInfo.InvariantCulture, "{0} {1:yyyy-MM-dd HH:mm}", baseName, DateTime.Now),
            design_data = new DesignData { extraction_mode = ExtractionModeTexts.Wire(activeMode), image_width = SourceTexture?.Width ?? 0, image_height = SourceTexture?.Height ?? 0 },
            metadata = new SaveMetadata { unity_version = EngineVersion },
        };
    }

    private static string EngineVersion => "Batik.Engine " + (typeof(Batik.Engine.Core.Component).Assembly.GetName().Version?.ToString() ?? "0");

    private static string SaveFailureText(WebRequest request)
    {
        if (ImageBackendCalls.Succeeded(request)) return "Respons penyimpanan dari backend tidak valid. Elemen tetap masuk canvas.";
        string reason = request.ResponseCode switch
        {
            401 => " Sesi login sudah berakhir. Silakan login ulang.",
            503 => " Server penyimpanan belum siap. Coba lagi nanti.",
            _ => "",
        };
        return FailureText("Menyimpan hasil", request) + reason + " Elemen tetap masuk canvas, tetapi belum tersimpan ke library.";
    }

    /// <summary>Hands the cut-out to the canvas; reports a cut-out that cannot be copied.</summary>
    private bool RegisterCutout(Picture cutout, string? designId, string? name, string? resultPath)
    {
        // An element without a name from the backend is called, for example, "Custom Batik
        // element". A false result tells the caller that the failure has already been reported.
        string elementName = string.IsNullOrEmpty(name) ? defaultDesignName + " element" : name;
        if (!CustomizationFlowSession.RegisterExtractedElement(designId, elementName, resultPath, cutout))
        {
            ReportStatus("Elemen gagal disalin ke canvas (PNG tidak terbaca).", warning: true);
            ShowSavePopup(false);
            return false;
        }
        ReportStatus("Elemen ditambahkan ke canvas.", warning: false);
        return true;
    }

    private static string FailureText(string action, WebRequest request) =>
        string.Format(CultureInfo.InvariantCulture, "{0} gagal (HTTP {1}): {2}", action, request.ResponseCode, ImageBackendCalls.ResponseText(request));

    private void BeginRequest(string status)
    {
        requestInProgress = true;
        SetTapEnabled(false);
        ReportStatus(status, warning: false);
    }

    /// <summary>
    /// As in BeginRequest, the flag changes before SetTapEnabled reads it; otherwise RESET, ADD and
    /// the retry button would stay off after the request.
    /// </summary>
    private void EndRequest(bool tapping)
    {
        requestInProgress = false;
        activeRequest = null;
        SetTapEnabled(tapping);
    }

    /// <summary>
    /// Only prepares and remembers the request; the caller starts it with SendWebRequest and may
    /// add headers in between, as the save does with the ticket.
    /// </summary>
    private WebRequest Send(WebRequest request)
    {
        ImageBackendCalls.Configure(request, requestTimeoutSeconds, ImageBackendCalls.ApiKey(backendApiKey, Context.Endpoints), Context.ImageBackendMinTimeoutSeconds);
        activeRequest = request;
        return request;
    }

    private string Url(string path) => ImageBackendCalls.ApiUrl(editorBackendBaseUrl, deviceBackendBaseUrl, Context.Endpoints, path);
}
