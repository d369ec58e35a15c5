namespace Batik.App.CameraSetup;

/// <summary>
/// Shortens a file's label to a width by cutting the middle of its name: the start and the end (where "-01",
/// "-02" and the extension tell files of one series apart) stay, with "…" between them. Cutting the end, as a
/// label does by itself, would show several files under one name.
/// </summary>
public static class MiddleEllipsis
{
    private const string Mark = "…";

    /// <summary>The label as it is when it fits; otherwise the longest one with the middle of its name cut that does.</summary>
    /// <param name="label">The label, e.g. "Foto: kain-keraton-02.png".</param>
    /// <param name="nameStart">Where the file name starts in the label (after "Foto: "); what comes before stays whole.</param>
    public static string Fit(string label, int nameStart, float width, Func<string, float> measure)
    {
        if (measure(label) <= width) return label;
        string lead = label[..nameStart], name = label[nameStart..];
        string extension = Path.GetExtension(name), stem = name[..^extension.Length];
        for (int kept = stem.Length - 1; kept > 0; kept--)
        {
            int head = (kept + 1) / 2, tail = kept - head;
            string shortened = lead + stem[..head] + Mark + stem[^tail..] + extension;
            if (measure(shortened) <= width) return shortened;
        }
        return lead + Mark + extension;
    }
}
