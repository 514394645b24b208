namespace Balldrop.Server;

/// <summary>One parameter an endpoint takes: its name, its format, and whether a request may leave it out.</summary>
public sealed record ApiParameter(string Name, ParameterFormat Format, bool Optional = false);
