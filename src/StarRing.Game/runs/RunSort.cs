namespace StarRing.Runs;

/// <summary>The columns the run history sorts by.</summary>
public enum RunSort
{
    Date,
    Time,
    Level,
    Score,
}
