using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.ARDraw;

/// <summary>Shows the status pill only while it has something to say.</summary>
public sealed class StatusPill : Component
{
    public Text? text;
    public Image? pill;

    protected override void LateUpdate()
    {
        if (pill is null || text is null) return;
        bool say = text.Value.Length > 0;
        pill.Enabled = say;
        text.Enabled = say;
    }
}
