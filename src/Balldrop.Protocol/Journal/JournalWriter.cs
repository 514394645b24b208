using System.Text;

namespace Balldrop.Protocol;

/// <summary>
/// Writes journal text the way <see cref="JournalParser"/> reads it: commands separated by ",", and a run of
/// commands of a merging type (<see cref="JournalAlphabet.IsMerge"/>) written under one type letter.
/// </summary>
public static class JournalWriter
{
    /// <summary>
    /// Starts a command of <paramref name="type"/> in <paramref name="text"/>, whose last command was of
    /// <paramref name="last"/> (updated); the caller appends the command's value.
    /// </summary>
    public static void Begin(StringBuilder text, ref char last, char type)
    {
        if (type == last && JournalAlphabet.IsMerge(type)) return;
        if (text.Length > 0) text.Append(',');
        text.Append(type);
        last = type;
    }
}
