namespace Batik.App.Customization.Library;

/// <summary>Answer of "GET /v1/designs"; only <see cref="items"/> is used.</summary>
public sealed class DesignListResponse
{
    public List<DesignItem> items = new();
    public int total;
    public int limit;
    public int offset;
}
