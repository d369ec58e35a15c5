using System.Text.RegularExpressions;

namespace Batik.App.ARDraw;

/// <summary>Where an attempt's picture is stored: "submissions/" + the motif's artist + "/" + attempt id + ".png".</summary>
public static partial class SubmissionPath
{
    public const string Folder = "submissions/";
    public const string UnknownArtist = "unknown";

    /// <summary>An artist id that is empty, or that would add folders to the path, files under "unknown".</summary>
    public static string For(string? artistId, string attemptId)
        => Folder + (artistId is { Length: > 0 } id && SafeId().IsMatch(id) ? id : UnknownArtist) + "/" + attemptId + ".png";

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SafeId();
}
