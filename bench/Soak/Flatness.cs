using System.Globalization;

namespace Bench.Soak;

/// <summary>Whether a series of figures stays within a band once the warm-up is over: (max - min) / min.</summary>
internal sealed record Flatness(string Label, long Min, long Max, double Limit)
{
    public double Spread => Min <= 0 ? double.PositiveInfinity : (double)(Max - Min) / Min;

    public bool Flat => Spread <= Limit;

    public static Flatness Of(string label, IEnumerable<long> values, double limit)
    {
        var list = values.ToList();
        return list.Count == 0 ? new Flatness(label, 0, 0, limit) : new Flatness(label, list.Min(), list.Max(), limit);
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{Label}: {Min / 1e6:F1} to {Max / 1e6:F1} MB, spread {Spread * 100:F1} % -> {(Flat ? "flat" : "GROWS")} (limit {Limit * 100:F0} %)");
}
