namespace Batik.Services.Hosting;

/// <summary>Work a family needs done after the schema is migrated and before requests are served (seeding).</summary>
public interface IServicesStartupTask
{
    void Run();
}
