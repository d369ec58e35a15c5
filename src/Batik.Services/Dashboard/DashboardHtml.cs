using System.Text;
using System.Text.Encodings.Web;

namespace Batik.Services.Dashboard;

/// <summary>A page under construction: every text goes through the HTML encoder, markup only through <see cref="Raw"/>.</summary>
public sealed class DashboardHtml
{
    private readonly StringBuilder _html = new();

    public DashboardHtml Raw(string markup)
    {
        _html.Append(markup);
        return this;
    }

    public DashboardHtml Text(string? text)
    {
        _html.Append(HtmlEncoder.Default.Encode(text ?? ""));
        return this;
    }

    /// <summary>An element with encoded text content, e.g. Element("td", name).</summary>
    public DashboardHtml Element(string tag, string? text, string attributes = "") =>
        Raw("<" + tag + (attributes.Length > 0 ? " " + attributes : "") + ">").Text(text).Raw("</" + tag + ">");

    public static string Attr(string? value) => HtmlEncoder.Default.Encode(value ?? "");

    public override string ToString() => _html.ToString();
}
