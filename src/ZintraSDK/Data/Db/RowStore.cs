namespace ZintraSDK;

/// <summary>The database's rows by their "_key", in insertion order (a replaced row keeps its place), and the lookups over them.</summary>
internal sealed class RowStore
{
    public OrderedDictionary<string, Dictionary<string, object?>> All { get; } = new(StringComparer.Ordinal);

    /// <summary>The row with that key (the stored dictionary itself), or null.</summary>
    public Dictionary<string, object?>? Get(string? key) =>
        key is not null && All.TryGetValue(key, out var row) ? row : null;

    public List<Dictionary<string, object?>> OfType(string type)
    {
        var rows = new List<Dictionary<string, object?>>();
        foreach (var row in All.Values)
        {
            if (Database.IsOfType(row, type))
            {
                rows.Add(row);
            }
        }

        return rows;
    }

    /// <summary>The rows of the type that have the field with an equal value; rows without the field are left out.</summary>
    public List<Dictionary<string, object?>> OfType(string type, string field, object? value)
    {
        var rows = new List<Dictionary<string, object?>>();
        foreach (var row in All.Values)
        {
            if (Database.IsOfType(row, type) && row.TryGetValue(field, out var held) && RowValues.Same(held, value))
            {
                rows.Add(row);
            }
        }

        return rows;
    }

    /// <summary>The rows of the type that have every member of the query with an equal value; an empty (or no) query matches all.</summary>
    public List<Dictionary<string, object?>> Matching(string type, IReadOnlyDictionary<string, object?>? query)
    {
        var rows = new List<Dictionary<string, object?>>();
        foreach (var row in All.Values)
        {
            if (Database.IsOfType(row, type) && Matches(row, query))
            {
                rows.Add(row);
            }
        }

        return rows;
    }

    /// <summary>
    /// Copies into <paramref name="row"/> the entries of the row that its <paramref name="field"/> names,
    /// except the database's own "_" entries, replacing entries of the same key.
    /// </summary>
    public void FollowInsertFields(Dictionary<string, object?> row, string field)
    {
        if (!row.TryGetValue(field, out var reference) || Get(RowValues.Key(reference)) is not { } referenced)
        {
            return;
        }

        foreach (var entry in referenced)
        {
            if (!Database.IsOwnKey(entry.Key))
            {
                row[entry.Key] = entry.Value;
            }
        }
    }

    private static bool Matches(Dictionary<string, object?> row, IReadOnlyDictionary<string, object?>? query)
    {
        if (query is null)
        {
            return true;
        }

        foreach (var condition in query)
        {
            if (!row.TryGetValue(condition.Key, out var held) || !RowValues.Same(held, condition.Value))
            {
                return false;
            }
        }

        return true;
    }
}
