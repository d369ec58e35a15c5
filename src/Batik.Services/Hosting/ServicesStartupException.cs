namespace Batik.Services.Hosting;

/// <summary>
/// The services could not start for a reason the operator can fix; <see cref="Exception.Message"/> is one
/// line naming the file, folder or port and what to do.
/// </summary>
public sealed class ServicesStartupException(string message, Exception? inner = null) : Exception(message, inner);
