using Backend.Storage;
using Npgsql;

namespace Bench.BackendLoad;

/// <summary>A schema of the bench's own on a PostgreSQL server, made for one run and dropped after it.</summary>
internal static class BenchSchema
{
    public static string Create(string server)
    {
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        Run(server, "CREATE SCHEMA " + schema);
        return schema;
    }

    public static void Drop(string server, string schema) => Run(server, "DROP SCHEMA " + schema + " CASCADE");

    // The name is the bench's own, never outside input.
    private static void Run(string server, string sql)
    {
        using var connection = new NpgsqlConnection(DatabaseUrl.Postgres(server).ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
