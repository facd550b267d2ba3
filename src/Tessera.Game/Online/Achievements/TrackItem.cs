namespace Tessera.Game.Online.Achievements;

public enum TrackItemKind
{
    /// <summary>Every reward of the track is taken: its container is hidden.</summary>
    Hidden,
    /// <summary>A reward to claim.</summary>
    Reached,
    /// <summary>The next goal, not reached yet.</summary>
    NotReached,
}

/// <summary>
/// The one item a track shows. Rules: the item is always the one at position = claimed count (the next reward
/// to take, or the next goal); it is a reward while the claimed count is below the level, a goal otherwise;
/// a claimed count at or past the end of the track's list hides the track, so no position past the end is
/// ever shown. A level lowered below the claimed count (fewer friends) shows the goal at the claimed count.
/// </summary>
public readonly record struct TrackItem(TrackItemKind Kind, int Position)
{
    public static TrackItem For(int level, int claimed, int length)
    {
        if (claimed < 0) claimed = 0;
        if (claimed >= length) return new(TrackItemKind.Hidden, claimed);
        return claimed < level ? new(TrackItemKind.Reached, claimed) : new(TrackItemKind.NotReached, claimed);
    }
}
