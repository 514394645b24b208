using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// One posted bus message. The bus reuses these records between posts, so a handler reads what it needs
/// during its call and does not keep the record.
/// </summary>
public sealed class Notification
{
    /// <summary>The component that posted.</summary>
    public Component? sender { get; internal set; }

    /// <summary>The message name.</summary>
    public string name { get; internal set; } = string.Empty;

    /// <summary>Optional payload.</summary>
    public object? data { get; internal set; }
}
