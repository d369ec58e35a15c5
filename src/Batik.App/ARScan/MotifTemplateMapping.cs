using Batik.Engine.Core;

namespace Batik.App.ARScan;

/// <summary>A fixed marker name and the content template placed on it.</summary>
public sealed class MotifTemplateMapping
{
    public string name = "";
    public GameObject? template;
}
