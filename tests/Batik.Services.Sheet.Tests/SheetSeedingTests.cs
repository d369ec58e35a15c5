/*
 * Starts the services twice on the same data, first with the real assets and again after one
 * seeded row was deleted, to show that seeding happens only once.
 */
using Batik.Services.GameBackend.Data;
using Batik.Services.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Sheet.Tests;

public sealed class SheetSeedingTests
{
    [Fact]
    public async Task TheFirstStartMirrorsTheCatalogueAndLaterStartsDoNotSeedAgain()
    {
        var s = new SheetServices(AssetLocator.FindAssetsDir());
        await s.InitializeAsync();
        try
        {
            var catalogue = CatalogueText.Items(s.Running.Services.GetRequiredService<TitleDataStore>().Get([MotifListSeeder.Key])[MotifListSeeder.Key]).ToList();
            // Two empty lists would also compare equal below, so the catalogue must hold
            // something.
            Assert.NotEmpty(catalogue);
            Assert.Equal(catalogue.Select(m => (m["batikId"]!.GetValue<string>(), m["nama"]!.GetValue<string>())),
                s.Rows().Select(r => (r.BatikId, r.Nama)));

            string first = s.Rows()[0].BatikId;
            Assert.Contains("\"status\":\"success\"", (await s.PostForm(s.SheetUrl, ("action", "delete"), ("batikId", first))).Body);
            // The first run must stop before the second opens the same data. A second seeding
            // would bring the deleted row back and restore the full count.
            await s.Running.DisposeAsync();
            await using var again = await s.Start();
            var rows = again.Services.GetRequiredService<SheetRowStore>().List();
            Assert.Equal(catalogue.Count - 1, rows.Count);
            Assert.DoesNotContain(rows, r => r.BatikId == first);
        }
        finally
        {
            // Running still refers to the run stopped above, so it is disposed a second time here
            // and must tolerate that.
            await s.DisposeAsync();
        }
    }
}
