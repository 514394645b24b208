namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The tests that play an in-process client on an <see cref="AdWorld"/>: the client's server address and ad
/// settings are process-wide, so two such clients must not play at once.
/// </summary>
[CollectionDefinition(nameof(AdWorld), DisableParallelization = true)]
public sealed class AdWorldCollection;
