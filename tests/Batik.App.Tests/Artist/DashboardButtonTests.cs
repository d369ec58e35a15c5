/*
 * Checks what an administrator gets when the dashboard button cannot start a browser: a popup that
 * gives the reason and offers to copy the address. For the click alone, the process-wide URL
 * opener is replaced by one that throws. The popup is then read through the journey's host, and
 * the copied text is compared with the address in the running services' manifest.
 */
using Batik.App.Artist;
using Batik.Engine.Input;
using Batik.Engine.Platform;
using Batik.Engine.UI;

namespace Batik.App.Tests.Artist;

public class DashboardButtonTests
{
    /// <summary>What a machine without xdg-open does: starting the handler fails.</summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public void Open(Uri address) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }

    [Fact]
    public async Task WithoutABrowserTheDashboardAddressIsShownWithACopyButton()
    {
        await using var j = ArtistJourney.Start("admin@batik.id", administrator: true);
        var recorder = Application.UrlOpener;
        Application.UrlOpener = new NoBrowser();
        try
        {
            j.Host.ClickObject("AdminDashboard_Button");
        }
        finally
        {
            // The opener is static, so it is put back even when the click throws; otherwise later
            // tests would keep using NoBrowser.
            Application.UrlOpener = recorder;
        }
        string address = j.Run.Services.Running.Manifest["dashboard"];
        Assert.True(j.Run.Visible(DashboardAddressPopup.PopupName));
        Assert.Contains("Peramban tidak bisa dibuka", j.Host.TextOf(DashboardAddressPopup.PopupName + "_Reason"));
        j.Screenshot("7-dashboard-address");
        j.Host.ClickObject(DashboardAddressPopup.PopupName + "_Copy_Button");
        Assert.Equal(address, Input.Clipboard.GetText());
        j.Host.ClickObject(DashboardAddressPopup.PopupName + "_Close_Button");
        Assert.False(j.Run.Visible(DashboardAddressPopup.PopupName));
    }
}
