using System.Security.Cryptography;
using System.Text;
using Batik.Services.Hosting;

namespace Batik.Services.Sheet;

/// <summary>
/// The deployment token that makes the web app's address unguessable, as a published script address is.
/// It is created once, kept with the server secrets, and handed to clients only inside the "sheet" address.
/// </summary>
public sealed class SheetDeployment
{
    public const string SecretName = "sheetDeploymentToken";
    private readonly Lazy<byte[]> _token;

    public SheetDeployment(ServerSecrets secrets) =>
        _token = new Lazy<byte[]>(() => Encoding.ASCII.GetBytes(secrets.GetOrCreate(SecretName)));

    public string Token => Encoding.ASCII.GetString(_token.Value);

    /// <summary>Fixed-time comparison, so the answer time tells nothing about how much of a guess was right.</summary>
    public bool Accepts(string? candidate) =>
        !string.IsNullOrEmpty(candidate) && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(candidate), _token.Value);
}
