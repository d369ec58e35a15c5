using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>The client key of the image-processing backend: checked only when the operator configured one.</summary>
public static class ApiKeyCheck
{
    public static void Require(HttpContext http)
    {
        string expected = http.RequestServices.GetRequiredService<ImageBackendOptions>().ApiKey;
        if (string.IsNullOrEmpty(expected)) return;
        string given = http.Request.Headers[ImagingEndpoint.ApiKeyHeader].ToString();
        // Hashing both sides first keeps the comparison's time independent of the key's length.
        bool same = given.Length > 0 && CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));
        if (!same) throw new ImagingException(401, "missing or wrong API key");
    }
}
