namespace Balldrop.Server;

/// <summary>A data folder that has been used (its keys exist) has lost its database; starting afresh would lose every player.</summary>
public sealed class LostDatabaseException(string message, Exception? inner = null) : IOException(message, inner);
