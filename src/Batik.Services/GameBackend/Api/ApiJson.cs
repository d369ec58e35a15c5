/*
 * Turns request bodies into typed requests and answers into JSON envelopes for ApiEndpoint.
 * ReadBodyAsync collects the body in a pooled buffer under a byte limit, then deserializes it,
 * reporting bad input as an ApiException. Both writers set the status and any extra headers first
 * and finish in WriteAsync, whose body write starts the response; headers can't be changed after
 * that. The two option objects are shared by all requests and become read-only once the serializer
 * has used them.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Batik.Services.GameBackend.Api;

/// <summary>Reads request bodies and writes the "code/status/data" envelope of the game backend API.</summary>
public static class ApiJson
{
    /// <summary>
    /// Property names match in any case, while comments, trailing commas and nesting deeper than 32
    /// raise a JsonException, which ReadBodyAsync turns into InvalidParams.
    /// </summary>
    public static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 32,
    };

    /// <summary>
    /// Null properties are left out, which is how errorDetails disappears when there are none;
    /// names without an attribute are written exactly as declared in C#.
    /// </summary>
    public static readonly JsonSerializerOptions WriteOptions = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        PropertyNamingPolicy = null,
    };

    public static async Task<T> ReadBodyAsync<T>(HttpContext http, int maxBytes) where T : class, new()
    {
        // Refuses an oversized body before reading any of it; a chunked request declares no
        // length, so the loop below counts as well.
        if (http.Request.ContentLength is long declared && declared > maxBytes) throw ApiErrors.RequestTooLarge(maxBytes);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(4096);
        int length = 0;
        try
        {
            int read;
            while ((read = await http.Request.Body.ReadAsync(buffer.AsMemory(length), http.RequestAborted).ConfigureAwait(false)) > 0)
            {
                // Checked after each read; a body of exactly maxBytes still passes.
                length += read;
                if (length > maxBytes) throw ApiErrors.RequestTooLarge(maxBytes);
                // A full buffer must grow before the next read: reading into an empty slice
                // returns 0 and would pass for the end of the body. With a 4096-byte start, a
                // 10,000-byte body goes through 8192 to 16384.
                if (length == buffer.Length)
                {
                    byte[] bigger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    // Returned only after the copy; buffer then points to the new array, so the
                    // finally block returns that one and no array twice.
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
            }
            // An empty body counts as a request with nothing set, so operations without parameters
            // can be called without "{}".
            if (length == 0) return new T();
            // The literal null deserializes to null without an exception, hence the separate
            // refusal.
            return JsonSerializer.Deserialize<T>(buffer.AsSpan(0, length), ReadOptions)
                   ?? throw ApiErrors.InvalidParams("The request body must be a JSON object");
        }
        catch (JsonException e)
        {
            // The path points at the offending value, e.g. " at $.StartPosition" when text is sent
            // for that number.
            string where = string.IsNullOrEmpty(e.Path) ? "" : " at " + e.Path;
            throw ApiErrors.InvalidParams("The request body is not valid JSON for this operation" + where);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>True for "application/json" with or without parameters such as the charset.</summary>
    public static bool IsJson(string? contentType) =>
        contentType is not null && (IsCommonJson(contentType) || MediaTypeHeaderValue.TryParse(contentType, out var parsed) &&
            string.Equals(parsed.MediaType.Value, "application/json", StringComparison.OrdinalIgnoreCase));

    // What JSON clients send nearly always, known without parsing the header.
    private static bool IsCommonJson(string contentType) =>
        contentType.Equals("application/json", StringComparison.OrdinalIgnoreCase) ||
        contentType.Equals("application/json; charset=utf-8", StringComparison.OrdinalIgnoreCase);

    public static Task WriteMethodNotAllowedAsync(HttpContext http, string allowed)
    {
        http.Response.Headers.Allow = allowed;
        return WriteErrorAsync(http, ApiErrors.MethodNotAllowed());
    }

    public static Task WriteOkAsync(HttpContext http, object data)
    {
        http.Response.StatusCode = 200;
        return WriteAsync(http, new OkEnvelope(data));
    }

    public static Task WriteErrorAsync(HttpContext http, ApiException error)
    {
        http.Response.StatusCode = error.HttpStatus;
        // The pattern matches only a detail with exactly one value; that text is copied unchanged
        // to the Retry-After header.
        if (error.HttpStatus == 429 && error.Details?.GetValueOrDefault("RetryAfterSeconds") is [var seconds]) http.Response.Headers.RetryAfter = seconds;
        return WriteAsync(http, new ErrorEnvelope(error.HttpStatus, StatusName(error.HttpStatus), error.Error,
            error.ErrorCode, error.Message, error.Details));
    }

    // Answers are small: written in one piece with their length, not streamed in chunks.
    private static Task WriteAsync<T>(HttpContext http, T body)
    {
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(body, WriteOptions);
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        http.Response.ContentLength = bytes.Length;
        return http.Response.Body.WriteAsync(bytes, http.RequestAborted).AsTask();
    }

    /// <summary>
    /// A status missing here is reported as "InternalServerError", so a new status in ApiErrors
    /// needs its own arm.
    /// </summary>
    private static string StatusName(int status) => status switch
    {
        400 => "BadRequest",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "NotFound",
        405 => "MethodNotAllowed",
        408 => "RequestTimeout",
        413 => "RequestEntityTooLarge",
        415 => "UnsupportedMediaType",
        429 => "TooManyRequests",
        _ => "InternalServerError",
    };

    private sealed record OkEnvelope(object Data)
    {
        [JsonPropertyName("code"), JsonPropertyOrder(0)] public int Code => 200;
        [JsonPropertyName("status"), JsonPropertyOrder(1)] public string Status => "OK";
        /// <summary>
        /// Declared as object, so the serializer writes the properties of the runtime type.
        /// </summary>
        [JsonPropertyName("data"), JsonPropertyOrder(2)] public object Data { get; } = Data;
    }

    /// <summary>
    /// The property: target is needed because attributes on a record's parameters otherwise stay on
    /// the parameter, where the serializer does not look for names.
    /// </summary>
    private sealed record ErrorEnvelope(
        [property: JsonPropertyName("code")] int Code,
        [property: JsonPropertyName("status")] string Status,
        [property: JsonPropertyName("error")] string Error,
        [property: JsonPropertyName("errorCode")] int ErrorCode,
        [property: JsonPropertyName("errorMessage")] string ErrorMessage,
        [property: JsonPropertyName("errorDetails")] IReadOnlyDictionary<string, string[]>? ErrorDetails);
}
