/*
 * Changes sheet rows on behalf of posted forms. Map routes a POST to HandleAsync, which checks the
 * token, content type and declared length before ReadFieldsAsync parses the body. RunAsync then
 * turns the action field into one SheetRowStore call. A SheetRefusal raised while fields are read
 * or the row is changed becomes a 200 answer with status "error"; a refused token or an unusable
 * body gets a 4xx status instead.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Sheet;

/// <summary>
/// The web app's form endpoint: POST with "action" add, edit or delete. Like the hosted script it answers
/// HTTP 200 for requests it understood, with "status":"success" only when the change was made.
/// </summary>
public static class SheetWebApp
{
    /// <summary>
    /// Inclusive limit of 65536 bytes: a declared length of 65536 passes, 65537 is answered with
    /// 413.
    /// </summary>
    public const long MaxFormBytes = 64 * 1024;

    public static void Map(IEndpointRouteBuilder root)
    {
        root.MapPost("/macros/s/{token}/exec", HandleAsync);
        root.MapMethods("/macros/s/{token}/exec", ["GET"], (string token, SheetDeployment deployment) =>
            deployment.Accepts(token) ? Refused("this web app only accepts POST forms") : Results.NotFound());
    }

    private static async Task<IResult> HandleAsync(HttpContext http, string token, SheetDeployment deployment, SheetRowStore rows, TimeProvider time)
    {
        if (!deployment.Accepts(token)) return Results.NotFound();
        if (!http.Request.HasFormContentType) return Results.BadRequest(Error("the body must be a form (urlencoded or multipart)"));
        if (http.Request.ContentLength > MaxFormBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        // A chunked request declares no length, and null compares as not greater, so the check
        // above lets it through. Lowering the server's own limit covers that case; it must happen
        // before the body is read, because the feature turns read-only then.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = MaxFormBytes;
        if (await ReadFieldsAsync(http).ConfigureAwait(false) is not { } fields) return Results.BadRequest(Error("the form could not be read"));
        try
        {
            var form = new SheetForm(fields);
            string action = form.Action;
            // Awaited inside the try, so a refusal thrown by the store's task is answered like one
            // thrown by the form.
            await RunAsync(action, form, rows, time).ConfigureAwait(false);
            return Results.Text(JsonSerializer.Serialize(new { status = "success", action, batikId = form.BatikId }), "application/json");
        }
        catch (SheetRefusal e)
        {
            return Refused(e.Message);
        }
    }

    /// <summary>The form's fields within the web app's limits, or null when the body breaks its own framing or the limits.</summary>
    internal static async Task<IFormCollection?> ReadFieldsAsync(HttpContext http)
    {
        try
        {
            return await http.Request.ReadFormAsync(new FormOptions
            {
                MultipartBodyLengthLimit = MaxFormBytes, ValueLengthLimit = (int)MaxFormBytes, ValueCountLimit = 32,
            }, http.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            // The caller answers null with 400. Cancellation is not caught here and passes on to
            // the caller.
            return null;
        }
    }

    /// <summary>
    /// Action names match by exact case. Arguments are evaluated before the store is called, so an
    /// edit without nama and without a picture throws in RequiredPicture and leaves the row
    /// untouched.
    /// </summary>
    private static Task RunAsync(string action, SheetForm form, SheetRowStore rows, TimeProvider time) => action switch
    {
        "add" => rows.AddAsync(form.BatikId, form.Nama, form.Deskripsi, form.ImageUrl, form.ArtistId, form.CreatedAt(time)),
        // Without a title the request is the picture step of a save: only the picture changes.
        "edit" when form.Has("nama") => rows.EditAsync(form.BatikId, form.Nama, form.Deskripsi, form.ImageUrl),
        "edit" => rows.EditPictureAsync(form.BatikId, RequiredPicture(form)),
        "delete" => rows.DeleteAsync(form.BatikId),
        "" => throw new SheetRefusal("action is required"),
        _ => throw new SheetRefusal("unknown action"),
    };

    private static string RequiredPicture(SheetForm form) =>
        form.ImageUrl is { Length: > 0 } url ? url : throw new SheetRefusal("imageUrl is required");

    private static IResult Refused(string message) => Results.Text(Error(message), "application/json");

    private static string Error(string message) => JsonSerializer.Serialize(new { status = "error", message });
}
