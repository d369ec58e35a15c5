namespace Batik.Desktop;

/// <summary>The services file in the data folder exists but cannot be used; the message names the file and why.</summary>
public sealed class ServicesFileException(string message, Exception? cause = null) : Exception(message, cause);
