namespace Balldrop.Game;

/// <summary>Kind of a parsed JSON value, with integers kept apart by width as the reader saw them.</summary>
public enum JsonKind
{
    None,
    Object,
    Array,
    String,
    Int,
    Long,
    Double,
    Boolean,
}
