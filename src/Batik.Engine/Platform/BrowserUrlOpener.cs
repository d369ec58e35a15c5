using System.Diagnostics;

namespace Batik.Engine.Platform;

/// <summary>Opens addresses with the desktop's handler (xdg-open). The address is passed as one argument, never through a shell.</summary>
public sealed class BrowserUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(address.AbsoluteUri);
        using var _ = Process.Start(psi);
    }
}
