namespace Balldrop.Engine;

/// <summary>Direction in which a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right (or right to left with FillOrigin 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge up (or top down with FillOrigin 1).</summary>
    Vertical,
    /// <summary>A pie sweep around the centre, starting at the top (FillOrigin 0), clockwise unless FillClockwise is false.</summary>
    Radial360,
}
