using System.Security.Cryptography;
using Batik.App.Backend.Models;

namespace Batik.App.Backend;

/// <summary>
/// Remember-me without keeping the password: after an account signs in, a random device credential is linked to
/// it on the backend and only that credential, encrypted, is kept on the device. Automatic sign-in uses it;
/// logout unlinks it so a copied settings file stops working.
/// </summary>
public sealed class RememberedSignIn
{
    private readonly GameBackendClient _client;
    private readonly CredentialProtector _protector;

    public RememberedSignIn(GameBackendClient client, CredentialProtector protector)
    {
        _client = client;
        _protector = protector;
    }

    /// <summary>Links a new device credential to the signed-in account; hands back its protected form for storage.</summary>
    public void Create(Action<string> onProtectedCredential, Action<BackendError> onError)
    {
        var credential = "device-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
        _client.LinkCustomId(credential, forceLink: true, () => onProtectedCredential(_protector.Protect(credential)), onError);
    }

    /// <summary>Signs in with a stored credential; never creates an account.</summary>
    public void SignIn(string protectedCredential, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        var credential = _protector.Unprotect(protectedCredential);
        if (credential == null)
        {
            Engine.Threading.MainThread.Post(() => onError(new BackendError
            {
                ApiEndpoint = "/Client/LoginWithCustomID",
                Error = "InvalidCredential",
                ErrorMessage = "The remembered sign-in cannot be read on this installation",
            }));
            return;
        }
        _client.LoginWithCustomId(credential, createAccount: false, onSuccess, onError);
    }

    /// <summary>Unlinks the stored credential from the signed-in account.</summary>
    public void Forget(string protectedCredential, Action onDone, Action<BackendError> onError)
    {
        var credential = _protector.Unprotect(protectedCredential);
        if (credential == null || !_client.IsSignedIn)
        {
            Engine.Threading.MainThread.Post(onDone);
            return;
        }
        _client.UnlinkCustomId(credential, onDone, onError);
    }
}
