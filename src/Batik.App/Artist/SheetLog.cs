/*
 * Turns one spreadsheet request into log lines worded for its sender, and keeps no state between
 * calls. SpreadsheetRequest.Send calls BeforeSend ahead of its address check, then After once with
 * the outcome, even when no address is set and nothing goes out. After writes the raw answer first
 * and a single verdict line last, with the verdict's wording taken from Texts.
 */
using Batik.Engine;

namespace Batik.App.Artist;

/// <summary>The log lines of each spreadsheet sender; lines that report a failure go to the error log.</summary>
internal static class SheetLog
{
    /// <summary>
    /// Senders without a case here log nothing before the send.
    /// </summary>
    public static void BeforeSend(SheetSender sender, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        // An absent field reads as empty text, so a name misspelt in the lists below logs a blank
        // value instead of failing.
        string V(string name) => SpreadsheetRequest.Value(fields, name);
        switch (sender)
        {
            case SheetSender.ArtistDelete:
                Log.Info("DELETE ID: " + V("batikId"));
                break;
            case SheetSender.AdminAdd:
                foreach (string name in new[] { "batikId", "nama", "deskripsi", "imageUrl", "artistId", "createdAt" })
                    Log.Info("[ADMIN ADD SHEETS] " + name + " = " + V(name));
                break;
            case SheetSender.AdminEdit:
                foreach (string name in new[] { "batikId", "nama", "deskripsi", "imageUrl" })
                    Log.Info("[ADMIN SEND EDIT] " + name + " = " + V(name));
                break;
        }
    }

    public static void After(SheetSender sender, IReadOnlyList<KeyValuePair<string, string>> fields, SheetOutcome o)
    {
        var (failedPrefix, carriedOut, logicFailed) = Texts(sender);
        Answer(sender, fields, o);
        // Transport is tested first because CarriedOut is false after a failed request too. With
        // no address set, ArtistAdd ends with "❌ Failed: spreadsheet address is not set"; an
        // answer lacking the success text gives the logic failure plus its body.
        if (!o.TransportOk) Log.Error(failedPrefix + (o.Error ?? "no answer"));
        else if (o.CarriedOut) Log.Info(carriedOut);
        else Log.Error(logicFailed + o.Body);
    }

    private static void Answer(SheetSender sender, IReadOnlyList<KeyValuePair<string, string>> fields, SheetOutcome o)
    {
        switch (sender)
        {
            case SheetSender.ArtistAdd:
                Log.Info("SEND ADD TO GAS: " + o.Body);
                Log.Info("BATIK ID SENT: " + SpreadsheetRequest.Value(fields, "batikId"));
                Log.Info("IMAGE URL SENT: " + SpreadsheetRequest.Value(fields, "imageUrl"));
                break;
            case SheetSender.AdminAdd:
                Log.Info("[ADMIN ADD SHEETS] HTTP = " + o.Code);
                Log.Info("[ADMIN ADD SHEETS] RESPONSE = " + o.Body);
                break;
            case SheetSender.AdminEdit:
                Log.Info("[ADMIN SEND EDIT] HTTP = " + o.Code);
                Log.Info("[ADMIN SEND EDIT] RESPONSE = " + o.Body);
                // An empty body cannot hold the success text, so After adds its logic failure line
                // below this one.
                if (o.TransportOk && o.Body.Length == 0) Log.Error("❌ GAS response kosong");
                break;
            case SheetSender.PictureEdit:
                Log.Info("SEND IMAGE TO GAS: " + o.Body);
                break;
            case SheetSender.AdminDelete:
                Log.Info("[ADMIN GAS DELETE] HTTP=" + o.Code);
                Log.Info("[ADMIN GAS DELETE] batikId=" + SpreadsheetRequest.Value(fields, "batikId"));
                Log.Info("[ADMIN GAS DELETE] RESPONSE = " + o.Body);
                break;
            // Takes ArtistEdit and ArtistDelete.
            default:
                Log.Info("SEND TO GAS: " + o.Body);
                break;
        }
    }

    /// <summary>
    /// The last arm serves both deletes, and a new SheetSender value would silently get the delete
    /// wording too.
    /// </summary>
    private static (string Failed, string CarriedOut, string LogicFailed) Texts(SheetSender sender) => sender switch
    {
        SheetSender.ArtistAdd => ("❌ Failed: ", "✅ Sent to Google Sheets", "❌ GAS add logic failed: "),
        SheetSender.AdminAdd => ("❌ Add failed: ", "✅ Add synced to Sheets", "❌ GAS add logic failed: "),
        SheetSender.ArtistEdit or SheetSender.AdminEdit => ("❌ Edit failed: ", "✅ Edit synced to Sheets", "❌ GAS logic failed: "),
        SheetSender.PictureEdit => ("❌ Image update failed: ", "✅ Image updated in Sheets", "❌ GAS image logic failed: "),
        _ => ("❌ Delete failed: ", "✅ Deleted from Sheets", "❌ GAS delete logic failed: "),
    };
}
