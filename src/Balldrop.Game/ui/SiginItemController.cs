/*
 * Looks up the cell's parts on waking, then switches title colour, marker and mask together on
 * each SetState call.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>One day cell of the sign-in calendar: claimed (masked), today's (marked), or to come.</summary>
public class SiginItemController : Component
{
    public const int Claimed = 1, Today = 2, Future = 3;

    public Node? mask;
    public Node? today;
    public Label? title;
    public Label? amount;
    public int state;

    public override void Awake()
    {
        // A reference already set is kept; one still null after the lookup is skipped by SetState.
        mask ??= Node.Find("mask");
        today ??= Node.Find("today");
        title ??= Node.Find("title")?.GetComponent<Label>();
        amount ??= Node.Find("amount")?.GetComponent<Label>();
    }

    public void SetState(int value)
    {
        state = value;
        // Future, like any unlisted value, gives a black title with both overlays off.
        if (title != null) title.Color = value == Today ? Color.White : Color.Black;
        today?.SetActive(value == Today);
        mask?.SetActive(value == Claimed);
    }
}
