using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>A node patrolling between two points at a steady speed, turning at each end.</summary>
public static class PatrolTool
{
    /// <summary>Moves <paramref name="node"/> one fixed step towards the end it is heading for, turning once it is there.</summary>
    public static void Step(Node node, Vector2 start, Vector2 end, float speed, ref bool reverse)
    {
        var target = reverse ? start : end;
        var pos = node.LocalPosition;
        var delta = target - pos;
        float step = speed * Clock.FixedStep;
        float dist = delta.Length();
        node.LocalPosition = dist <= step ? target : pos + delta / dist * step;
        if (!reverse && node.LocalPosition == end) reverse = true;
        else if (reverse && node.LocalPosition == start) reverse = false;
    }
}
