namespace Balldrop.EndToEnd.Tests;

/// <summary>The campaign keeps every core busy with child processes: it runs alone, so the other tests' limits hold.</summary>
[CollectionDefinition(nameof(ReplyMutationTests), DisableParallelization = true)]
public sealed class ReplyMutationCollection;
