using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

namespace Batik.Services.Sheet.Tests;

/// <summary>
/// The Debian chromium and chromium-driver packages driven through WebDriver (scripts/deps.sh installs them).
/// Nothing is downloaded: the driver and browser paths are given, so Selenium's own fetching never runs.
/// </summary>
public sealed class HeadlessChrome : IDisposable
{
    public const string Browser = "/usr/bin/chromium", Driver = "/usr/bin/chromedriver";

    public HeadlessChrome()
    {
        DownloadDir = Directory.CreateTempSubdirectory("batik-dashboard-downloads").FullName;
        var options = new ChromeOptions { BinaryLocation = Browser };
        options.AddArguments("--headless=new", "--disable-gpu", "--window-size=1280,900", "--disable-dev-shm-usage", "--no-first-run");
        // Chromium's sandbox cannot start for root; as any other user it stays on.
        if (Environment.UserName == "root") options.AddArgument("--no-sandbox");
        options.AddUserProfilePreference("download.default_directory", DownloadDir);
        options.AddUserProfilePreference("download.prompt_for_download", false);
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Driver)!, Path.GetFileName(Driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        Web = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    public ChromeDriver Web { get; }

    public string DownloadDir { get; }

    public IWebElement Find(string css) => Web.FindElement(By.CssSelector(css));

    /// <summary>Waits for a condition the page reaches by itself (a load, a download), up to a generous bound.</summary>
    public T Until<T>(Func<IWebDriver, T> condition) => new WebDriverWait(Web, TimeSpan.FromSeconds(20)).Until(condition);

    /// <summary>The element once the page that holds it has loaded (a click on a form returns before the next page is in).</summary>
    public IWebElement WaitFor(string css) => Until(d => d.FindElements(By.CssSelector(css)).FirstOrDefault())!;

    public void Screenshot(string name)
    {
        if (Environment.GetEnvironmentVariable("BATIK_SCREENSHOTS") is { Length: > 0 } dir)
            Web.GetScreenshot().SaveAsFile(Path.Combine(dir, name + ".png"));
    }

    public void Dispose()
    {
        Web.Quit();
        try { Directory.Delete(DownloadDir, recursive: true); } catch (IOException) { }
    }
}
