/*
 * Collects rows in the order they are added and prints them as columns, so Print belongs after the
 * last Add.
 */
using System.Globalization;

namespace Zibor.Bench;

/// <summary>Rows of measured figures printed as one aligned table.</summary>
internal sealed class BenchTable
{
    private readonly List<(string What, double Value, string Unit, string Target)> _rows = [];

    public void Add(string what, double value, string unit, string target = "") => _rows.Add((what, value, unit, target));

    public void Print(TextWriter output)
    {
        // Max throws on an empty list, hence the zero; the floor of 10 leaves room for the
        // heading.
        var width = Math.Max(10, _rows.Count == 0 ? 0 : _rows.Max(r => r.What.Length));
        output.WriteLine($"{"measure".PadRight(width)}  {"value",12}  {"unit",-6}  target");
        output.WriteLine(new string('-', width + 32));
        foreach (var (what, value, unit, target) in _rows)
        {
            // The invariant culture keeps the decimal point; 0.12346 prints as 0.1235.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what.PadRight(width)}  {value,12:0.####}  {unit,-6}  {target}"));
        }
    }
}
