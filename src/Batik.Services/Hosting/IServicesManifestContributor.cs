namespace Batik.Services.Hosting;

/// <summary>
/// Adds a service family's client-side, non-secret values to services.json once the server knows its address.
/// Register implementations with <c>services.AddSingleton&lt;IServicesManifestContributor, ...&gt;()</c>.
/// </summary>
public interface IServicesManifestContributor
{
    /// <param name="baseAddress">Bound base address of the process, without a trailing slash.</param>
    /// <param name="entries">services.json values; keys are camelCase.</param>
    void Contribute(string baseAddress, IDictionary<string, string> entries);
}
