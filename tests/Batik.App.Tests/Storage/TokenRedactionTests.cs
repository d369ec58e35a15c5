/*
 * Checks that SupabaseStorage.RedactTokens cuts token values out of raw text, whether they stand
 * in a query string or in a JSON field, and leaves other text alone.
 */
using Batik.App.Storage;

namespace Batik.App.Tests.Storage;

public class TokenRedactionTests
{
    [Theory]
    [InlineData("{\"signedUrl\":\"/object/upload/sign/custom-batik/motifs/a.png?expires=9&player=P1&token=SECRET123\",\"token\":\"SECRET123\",\"path\":\"motifs/a.png\"}")]
    [InlineData("{\"signedUrl\":\"\",\"token\" : \"SECRET123\"}")]
    [InlineData("?token=SECRET123&expires=1")]
    public void SignedUrlTokensNeverReachErrorTexts(string raw)
    {
        var redacted = SupabaseStorage.RedactTokens(raw);
        Assert.DoesNotContain("SECRET123", redacted);
        // The word itself must survive; only its value goes.
        Assert.Contains("token", redacted);
    }

    [Fact]
    public void TextWithoutTokensIsUnchanged()
        => Assert.Equal("{\"error\":\"path not allowed\"}", SupabaseStorage.RedactTokens("{\"error\":\"path not allowed\"}"));
}
