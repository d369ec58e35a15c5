namespace Batik.Services.Sheet;

/// <summary>A form the web app did not carry out; answered with an error status and this message.</summary>
public sealed class SheetRefusal(string message) : Exception(message);
