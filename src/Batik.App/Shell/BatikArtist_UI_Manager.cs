/*
 * Leads from an upload board back to its role's main menu by hiding the one object and showing the
 * other; a reference left null is skipped without stopping the other switch.
 */
using Batik.Engine.Core;

namespace Batik.App.Shell;

/// <summary>The back buttons of the artist's and the administrator's upload boards.</summary>
public sealed class BatikArtist_UI_Manager : Component
{
    public GameObject? Artist_MainMenu;
    public GameObject? Artist_UploadBoard;
    public GameObject? Admin_MainMenu;
    public GameObject? Admin_UploadBoard;

    public void BackToArtistMenu()
    {
        Artist_UploadBoard?.SetActive(false);
        Artist_MainMenu?.SetActive(true);
    }

    public void BackToAdmintMenu()
    {
        Admin_UploadBoard?.SetActive(false);
        Admin_MainMenu?.SetActive(true);
    }
}
