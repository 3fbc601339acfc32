namespace StarRing.Battle;

// How many fallen chasers wait to be made again, all tiers together.
public sealed partial class Generate
{
    /// <summary>
    /// Fallen chasers kept waiting, all tiers together. A ring blast or a flame through a crowd at the cap fells
    /// hundreds in a frame, and the crowd is made whole again from the waiting within the next frames; with room for
    /// a whole crowd, no blast is big enough that its fallen must be built again. The scene stays bounded by the
    /// crowd plus this many hidden ones.
    /// </summary>
    public const int WaitingCap = AliveCap;

    /// <summary>
    /// Room for one more fallen chaser to wait. When the waiting are at <see cref="WaitingCap"/>, the longest waiting
    /// of the tier with the most waiting is destroyed: the crowd's mix drifts as a battle goes on (the first tier
    /// keeps coming, the elites come and go), and the tier that has the most waiting is the one least in demand.
    /// </summary>
    private void MakeRoomToWait()
    {
        var total = 0;
        var fullest = _waiting[0];
        foreach (var waiting in _waiting)
        {
            total += waiting.Count;
            if (waiting.Count > fullest.Count)
            {
                fullest = waiting;
            }
        }
        if (total >= WaitingCap)
        {
            fullest.TakeOldest()?.SceneObject.Destroy();
        }
    }
}
