namespace TestSupport.Backends;

/// <summary>A table of cases that needs a PostgreSQL server; skipped, saying why, when none is named.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (TestDatabase.Server is null)
        {
            Skip = TestDatabase.Missing;
        }
    }
}
