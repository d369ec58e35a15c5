/*
 * Application.OpenURL passes only http or https addresses here and logs exceptions.
 */
namespace Batik.Engine.Platform;

public interface IUrlOpener
{
    void Open(Uri address);
}
