namespace Balldrop.Protocol;

/// <summary>One journal command: its type, its value text and the change index it was written with.</summary>
public readonly record struct JournalCommand(char Type, string Value, int ChangeIndex);
