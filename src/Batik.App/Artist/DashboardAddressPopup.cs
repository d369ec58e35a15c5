/*
 * Build creates the dialog once, hidden, and puts this component on the overlay itself, keeping
 * references to the parts that change. Show fills in the reason and address and brings the overlay
 * up; Copy and Hide are run by its two buttons. Show can be called again with another address,
 * since it rewrites everything that varies.
 */
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.Artist;

/// <summary>
/// Shown when the operator's dashboard cannot be opened in a browser: it says why and offers the address
/// with a copy button, so the administrator can open it elsewhere.
/// </summary>
public sealed class DashboardAddressPopup : Component
{
    public const string PopupName = "DashboardAddress_Popup";

    public GameObject? overlay;
    public Text? reasonText;
    public InputField? addressField;
    public Button? copyButton;

    public string Address { get; private set; } = "";

    public static DashboardAddressPopup Build(Transform canvas)
    {
        var (overlay, card) = LobbyUi.Modal(canvas, PopupName, "Dasbor tidak bisa dibuka");
        var popup = overlay.AddComponent<DashboardAddressPopup>();
        popup.overlay = overlay;
        popup.reasonText = LobbyUi.Paragraph(card, PopupName + "_Reason", "", Batik.Engine.UI.TextStyle.Body, LobbyUi.Theme.InkMuted);
        popup.addressField = UiFactory.InputField(card, PopupName + "_Address", "", LobbyUi.Theme).WithLayoutSize(LobbyUi.Theme.InputHeight);
        // Read-only, so the text on screen stays equal to Address, which is what Copy uses.
        popup.addressField.ReadOnly = true;
        var row = LobbyUi.ButtonRow(card, PopupName + "_Buttons");
        popup.copyButton = LobbyUi.RowButton(row, PopupName + "_Copy_Button", "Salin Alamat", popup.Copy);
        LobbyUi.RowButton(row, PopupName + "_Close_Button", "Tutup", popup.Hide, ButtonStyle.Secondary);
        overlay.SetActive(false);
        return popup;
    }

    public void Show(string address, string reason)
    {
        Address = address;
        // The instruction is appended here, so the caller passes only the reason, as a finished
        // sentence.
        if (reasonText != null) reasonText.Value = reason + " Salin alamat ini dan buka di peramban.";
        if (addressField != null) addressField.Text = address;
        // Undoes the "Tersalin ✓" an earlier copy left behind, which would claim the new address
        // was already copied.
        SetCopyLabel("Salin Alamat");
        // Moved last among its siblings so that objects added after Build do not cover it.
        overlay?.Transform.SetAsLastSibling();
        overlay?.SetActive(true);
    }

    public void Copy()
    {
        Input.Clipboard.SetText(Address);
        SetCopyLabel("Tersalin ✓");
    }

    public void Hide() => overlay?.SetActive(false);

    private void SetCopyLabel(string label)
    {
        // The label is looked up below the button on each call; with no button or no text there,
        // nothing happens.
        if (copyButton?.GameObject.GetComponentInChildren<Text>() is { } text) text.Value = label;
    }
}
