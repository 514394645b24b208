using System.Globalization;
using System.Text;
using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// The journal command a rule writes: its type and a value of up to two characters, or a number.
/// The client appends it to its journal; the server checks that the command it was sent is this one.
/// </summary>
public readonly record struct RuleCommand(char Type, char First = '\0', char Second = '\0', int Number = -1)
{
    public static RuleCommand Cell(char type, int cell) => new(type, IndexCodec.IndexToChar(cell));

    public static RuleCommand WithNumber(char type, int number) => new(type, Number: number);

    /// <summary>True when <paramref name="c"/> has this type and exactly this value.</summary>
    public bool Matches(JournalCommand c)
    {
        if (c.Type != Type) return false;
        ReadOnlySpan<char> v = c.Value;
        if (Number >= 0)
        {
            Span<char> digits = stackalloc char[11];
            Number.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
            return v.SequenceEqual(digits[..n]);
        }
        int length = First == '\0' ? 0 : Second == '\0' ? 1 : 2;
        return v.Length == length && (length < 1 || v[0] == First) && (length < 2 || v[1] == Second);
    }

    /// <summary>Appends the value as the journal writes it.</summary>
    public void AppendValueTo(StringBuilder text)
    {
        if (Number >= 0)
            text.Append(Number);
        else if (First != '\0')
        {
            text.Append(First);
            if (Second != '\0')
                text.Append(Second);
        }
    }

    /// <summary>The command as the journal writes it, type first.</summary>
    public override string ToString() =>
        Number >= 0 ? Type + Number.ToString(CultureInfo.InvariantCulture)
        : First == '\0' ? Type.ToString()
        : Second == '\0' ? string.Concat(Type, First) : string.Concat(Type, First, Second);
}
