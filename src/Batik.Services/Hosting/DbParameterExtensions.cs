using System.Data.Common;

namespace Batik.Services.Hosting;

/// <summary>Lets store code bind parameters on provider-neutral commands as it did on SQLite ones.</summary>
public static class DbParameterExtensions
{
    public static DbParameter AddWithValue(this DbParameterCollection parameters, string name, object? value) =>
        SqlDialect.Bind(parameters, name, value);
}
