namespace StarRing.Frame.Services;

/// <summary>The tracks that play one sound at a time.</summary>
public enum TrackType
{
    BGM = 0,
    Talk = 1,
    Voice = 2,
}
