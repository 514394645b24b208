using System.Globalization;

namespace Balldrop.Economy;

/// <summary>The figures two reports differ in: what a design change did to the economy.</summary>
public static class ReportComparison
{
    public sealed record Row(string Figure, double A, double B)
    {
        public double Change => B - A;

        /// <summary>The change relative to A; NaN when A is 0.</summary>
        public double Relative => A == 0 ? double.NaN : (B - A) / Math.Abs(A);
    }

    /// <summary>Every figure of either report, with its value in each (NaN where one lacks it); wall-clock figures left out.</summary>
    public static List<Row> Compare(EconomyReport a, EconomyReport b) =>
        [.. a.Figures.Keys.Union(b.Figures.Keys).Where(k => !k.StartsWith("wall.", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(k => new Row(k, a.Figures.GetValueOrDefault(k, double.NaN), b.Figures.GetValueOrDefault(k, double.NaN)))];

    public static string Text(EconomyReport a, EconomyReport b)
    {
        var rows = Compare(a, b);
        static string N(double v) => double.IsNaN(v) ? "–" : v.ToString("0.######", CultureInfo.InvariantCulture);
        var lines = new List<string>
        {
            $"A: {a.Players} players × {a.BallsPerPlayer} balls, design {a.Design}; B: {b.Players} players × {b.BallsPerPlayer} balls, design {b.Design}",
            $"{"figure",-40} {"A",14} {"B",14} {"change",14} {"%",9}",
        };
        foreach (var r in rows)
        {
            string pct = double.IsNaN(r.Relative) ? "" : (100 * r.Relative).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture);
            string mark = r.A.Equals(r.B) ? " " : "*";
            lines.Add($"{mark}{r.Figure,-39} {N(r.A),14} {N(r.B),14} {N(r.Change),14} {pct,9}");
        }
        return string.Join("\n", lines) + "\n";
    }
}
