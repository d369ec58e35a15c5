/*
 * Carries a new session's id and dimensions, empty and zero until filled.
 */
namespace Batik.App.Customization.Extraction;

/// <summary>Answer of "POST /v1/sessions".</summary>
public sealed class SessionCreatedResponse
{
    public string session_id = "";
    public int width;
    public int height;
}
