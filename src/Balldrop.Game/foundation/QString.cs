using System.Globalization;
using System.Text;

namespace Balldrop.Game;

/// <summary>
/// String assembly on one shared builder, so the many status and log texts do not each make a builder.
/// Not re-entrant: finish building an argument before the next call.
/// </summary>
public static class QString
{
    // One builder per thread: the game uses it from its main thread only; tests run side by side.
    [ThreadStatic] private static StringBuilder? shared;

    public static string Concat(string? s1, string? s2) => GetShareStringBuilder().Append(s1).Append(s2).ToString();

    public static string Concat(string? s1, string? s2, string? s3) =>
        GetShareStringBuilder().Append(s1).Append(s2).Append(s3).ToString();

    /// <summary>Each argument in its text form; absent ones add nothing.</summary>
    public static string Concat(params object?[] args)
    {
        var sb = GetShareStringBuilder();
        foreach (var arg in args)
        {
            if (arg is IFormattable f) sb.Append(f.ToString(null, CultureInfo.InvariantCulture));
            else if (arg is not null) sb.Append(arg);
        }

        return sb.ToString();
    }

    /// <summary>Composite formatting ("{0}" style) with invariant number and date forms.</summary>
    public static string Format(string src, params object?[] args) =>
        GetShareStringBuilder().AppendFormat(CultureInfo.InvariantCulture, src, args).ToString();

    /// <summary>The shared builder itself, emptied. The caller must be done with it before any other call here.</summary>
    public static StringBuilder GetShareStringBuilder() => (shared ??= new StringBuilder(256)).Clear();
}
