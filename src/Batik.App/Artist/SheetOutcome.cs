namespace Batik.App.Artist;

/// <summary>
/// How a spreadsheet request ended: <see cref="TransportOk"/> when an answer with a success status came back,
/// <see cref="CarriedOut"/> when that answer also said the change was made.
/// </summary>
public sealed record SheetOutcome(bool TransportOk, bool CarriedOut, long Code, string Body, string? Error)
{
    public static SheetOutcome NotSent(string error) => new(false, false, 0, "", error);
}
