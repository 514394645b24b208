using System.Numerics;

namespace Balldrop.Engine.Raylib;

/// <summary>
/// Turns what one poll of the window's events leaves behind into pointer events in the order they happened:
/// where the pointer is, whether its button is down, and raylib's gesture drag vector. The button's state
/// alone hides a press and its release that arrive within one poll (a fast click, a touchpad tap). The
/// drag vector shows them: every press sets it to zero and every move sets it to where the pointer went
/// from the last press, so a vector that has just become zero tells of a press. That misses a second such
/// click on the same spot with no move between; where the X server's own count of presses is known
/// (<see cref="RawButtonWatch"/>), a press it reported that the window's events do not show by the next poll
/// is played as a tap as well.
/// </summary>
public sealed class PointerSampler
{
    private Vector2 _position;
    private Vector2 _dragVector;
    private bool _down;
    private bool _started;
    // Presses the X server reported in an earlier poll that no poll has shown yet.
    private int _unseen;

    /// <summary>
    /// Appends the events of one poll. <paramref name="reportedPresses"/> counts the presses on the window
    /// that the X server reported during the poll, 0 where that count is not known.
    /// </summary>
    public void Sample(Vector2 position, bool down, Vector2 dragVector, List<InputEvent> events, int reportedPresses = 0)
    {
        int before = events.Count;
        bool moved = position != _position;
        // A vector that was zero already and saw no move says nothing new. While the button is held, a move
        // back onto the point of the press zeroes it too.
        bool pressed = _started && dragVector == Vector2.Zero && (_dragVector != Vector2.Zero || moved) && !(_down && moved);
        if (moved || !_started)
            events.Add(InputEvent.Move(position.X, position.Y));
        _position = position;
        _dragVector = dragVector;
        _started = true;
        float x = position.X, y = position.Y;
        switch (_down, down)
        {
            case (false, true):
                events.Add(InputEvent.Down(x, y));
                break;
            case (true, false):
                events.Add(InputEvent.Up(x, y));
                // Released, pressed again and released within the poll.
                if (pressed)
                {
                    events.Add(InputEvent.Down(x, y));
                    events.Add(InputEvent.Up(x, y));
                }
                break;
            case (false, false) when pressed:
                events.Add(InputEvent.Down(x, y));
                events.Add(InputEvent.Up(x, y));
                break;
            case (true, true) when pressed:
                events.Add(InputEvent.Up(x, y));
                events.Add(InputEvent.Down(x, y));
                break;
        }
        _down = down;

        int shown = 0;
        for (int i = before; i < events.Count; i++)
            if (events[i].Kind == InputEventKind.PointerDown)
                shown++;
        // The X server's report and the window's own events come over two connections, and the window's
        // may come a poll later: a reported press that the next poll does not show either is played as a tap.
        int matched = Math.Min(shown, _unseen);
        _unseen -= matched;
        int reported = Math.Max(0, reportedPresses - (shown - matched));
        if (!down)
        {
            for (; _unseen > 0; _unseen--)
            {
                events.Add(InputEvent.Down(x, y));
                events.Add(InputEvent.Up(x, y));
            }
        }
        _unseen += reported;
    }
}
