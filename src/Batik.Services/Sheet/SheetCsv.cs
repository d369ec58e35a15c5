using System.Globalization;
using System.Text;

namespace Batik.Services.Sheet;

/// <summary>
/// The rows as CSV (RFC 4180). A cell that a spreadsheet program would run as a formula gets a leading
/// apostrophe: the texts come from players, and an exported file must not turn them into formulas.
/// </summary>
public static class SheetCsv
{
    public static readonly string[] Header = ["batikId", "nama", "deskripsi", "imageUrl", "artistId", "createdAt", "updatedAt"];

    public static string Write(IEnumerable<SheetRow> rows)
    {
        var csv = new StringBuilder();
        AppendLine(csv, Header);
        foreach (var row in rows)
            AppendLine(csv, [row.BatikId, row.Nama, row.Deskripsi, row.ImageUrl, row.ArtistId, row.CreatedAt,
                DateTimeOffset.FromUnixTimeMilliseconds(row.UpdatedAt).UtcDateTime.ToString("o", CultureInfo.InvariantCulture)]);
        return csv.ToString();
    }

    private static void AppendLine(StringBuilder csv, IReadOnlyList<string> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            if (i > 0) csv.Append(',');
            csv.Append(Cell(cells[i]));
        }
        csv.Append("\r\n");
    }

    private static string Cell(string value)
    {
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r') value = "'" + value;
        bool quote = value.AsSpan().IndexOfAny(",\"\r\n") >= 0;
        return quote ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;
    }
}
