/*
 * Holds the dashboard's style sheet and script as constants, which DashboardEndpoints serves at
 * their own routes and DashboardPage links from each page's head. They have to be separate
 * resources because the Content-Security-Policy allows styles and scripts only from 'self', so
 * inline ones would be blocked. Class names and attributes here must match the markup that
 * DashboardPage writes.
 */
namespace Batik.Services.Dashboard;

/// <summary>The page's style sheet and its one small script (asks before a revoke), served from the dashboard's own address.</summary>
public static class DashboardAssets
{
    /// <summary>
    /// The weak and good classes come from DashboardPage.Quality, and button.revoke from the op
    /// name that RoleForm uses as a class.
    /// </summary>
    public const string Style =
        """
        body { font-family: "DejaVu Sans", sans-serif; margin: 0 2rem 2rem; color: #2b2118; background: #faf6ef; }
        header { display: flex; gap: 1.5rem; align-items: center; border-bottom: 2px solid #8a5a2b; }
        header h1 { flex: 1; font-size: 1.4rem; }
        nav { margin: 1rem 0; display: flex; gap: 1rem; }
        h2 { color: #8a5a2b; margin-top: 2rem; }
        table { border-collapse: collapse; width: 100%; background: #fff; }
        th, td { border: 1px solid #e0d4c0; padding: .3rem .5rem; text-align: left; vertical-align: middle; font-size: .9rem; }
        th { background: #f0e4d0; }
        td.id { font-family: monospace; font-size: .75rem; }
        td.desc { max-width: 30rem; white-space: pre-wrap; }
        td img { width: 64px; height: 64px; object-fit: cover; display: block; }
        td form { display: inline; }
        td.quality.weak { color: #a12a1a; font-weight: bold; }
        td.quality.good { color: #2a6a1a; }
        button { margin: .1rem; padding: .2rem .6rem; cursor: pointer; }
        button.revoke { color: #a12a1a; }
        .notice { padding: .5rem 1rem; background: #e6f0d8; border-left: 4px solid #2a6a1a; }
        .notice.error { background: #f6e0da; border-color: #a12a1a; }
        .signin { max-width: 24rem; margin: 4rem auto; }
        .signin label { display: block; margin: .6rem 0; }
        .signin input { width: 100%; padding: .3rem; }
        form.invite { margin-top: .6rem; }
        """;

    /// <summary>
    /// One listener on document covers all the forms, since submit events bubble. A form without
    /// data-confirm is sent unasked.
    /// </summary>
    public const string Script =
        """
        document.addEventListener("submit", function (e) {
          var ask = e.target.getAttribute("data-confirm");
          if (ask && !window.confirm(ask)) e.preventDefault();
        });
        """;
}
