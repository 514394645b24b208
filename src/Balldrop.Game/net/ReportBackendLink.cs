namespace Balldrop.Game;

/// <summary>The reporting backend a run reports to: its base address (ending in "/") and, when known, its keys.</summary>
public sealed record ReportBackendLink(string Url, string? AppKey, string? Secret);
