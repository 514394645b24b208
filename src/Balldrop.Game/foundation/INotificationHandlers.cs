namespace Balldrop.Game;

/// <summary>
/// An observer that hands out its bus handlers by message name itself, instead of having methods named after
/// the messages. Asked once per name, when the observer registers.
/// </summary>
public interface INotificationHandlers
{
    /// <summary>The handler for <paramref name="msg"/>, or nothing to fall back on a method of that name.</summary>
    Action<Notification>? GetHandler(string msg);
}
