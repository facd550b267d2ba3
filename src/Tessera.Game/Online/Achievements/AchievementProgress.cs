using Tessera.Platform;

namespace Tessera.Game.Online.Achievements;

/// <summary>
/// Achievement state of the running process: which tracks have had their last reward claimed here (set by
/// claims only, never by building a panel), and whether the friend count is due for a refresh (due at
/// start and again at every game start).
/// </summary>
public sealed class AchievementProgress
{
    private readonly HashSet<string> _completed = new(StringComparer.Ordinal);

    public bool FriendCountDue { get; set; } = true;

    public static AchievementProgress Of(Runtime rt) => rt.ClassState<AchievementProgress>();

    public void Complete(AchievementTrack track) => _completed.Add(track.Prefix);

    public bool IsComplete(AchievementTrack track) => _completed.Contains(track.Prefix);

    /// <summary>True once every track's last reward has been claimed in this process.</summary>
    public bool AllComplete
    {
        get
        {
            // Asked every frame by the open panel: a plain loop, no delegate or enumerator.
            var tracks = AchievementTrack.ServerOrder;
            for (int i = 0; i < tracks.Count; i++)
                if (!IsComplete(tracks[i])) return false;
            return true;
        }
    }
}
