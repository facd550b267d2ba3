using Tessera.Platform;

namespace Tessera.Game.Shell.Ads;

/// <summary>
/// A house advert in front of the game (the interstitial, the rewarded video) stops the game as an advert on a
/// phone does: while any cover is up the game clock stands at 0 and the game's own input readers (the back
/// key, the board's drag) step aside; the advert's buttons lie on top of everything and take the clicks. When
/// the last cover is lifted, the time scale found by the first comes back. Lifting is idempotent.
/// </summary>
public sealed class AdvertCover
{
    private sealed class State
    {
        public int Up;
        public double SavedScale;
    }

    private readonly Runtime _rt;
    private bool _lifted;

    private AdvertCover(Runtime rt) => _rt = rt;

    /// <summary>Whether an advert is in front of the game now.</summary>
    public static bool InFront(Runtime rt) => rt.ClassState<State>().Up > 0;

    /// <summary>Puts a cover up for an advert that is being shown.</summary>
    public static AdvertCover Begin(Runtime rt)
    {
        var state = rt.ClassState<State>();
        if (state.Up++ == 0) state.SavedScale = rt.Clock.TimeScale;
        rt.Clock.TimeScale = 0;
        return new AdvertCover(rt);
    }

    public void Lift()
    {
        if (_lifted) return;
        _lifted = true;
        var state = _rt.ClassState<State>();
        if (--state.Up == 0) _rt.Clock.TimeScale = state.SavedScale;
    }
}
