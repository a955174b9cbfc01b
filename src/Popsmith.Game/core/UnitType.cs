/// <summary>The kind of a poolable unit; the pool keeps one idle list per kind.</summary>
public enum UnitType
{
    Cell = 0,
}
