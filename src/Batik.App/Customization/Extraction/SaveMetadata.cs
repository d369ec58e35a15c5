namespace Batik.App.Customization.Extraction;

/// <summary>The client kind and engine version, kept with each design for the operators.</summary>
public sealed class SaveMetadata
{
    public const string ClientKind = "batik-desktop";

    public string client = ClientKind;
    public string unity_version = "";
}
