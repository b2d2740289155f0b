namespace TestSupport.Backends;

/// <summary>A test that needs a PostgreSQL server; skipped, saying why, when none is named.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabase.Server is null)
        {
            Skip = TestDatabase.Missing;
        }
    }
}
