using Tessera.Game.Online.Account;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Achievements;

/// <summary>
/// "BtnRateAchie" of an achievement panel: the account's rating (offline, the no-connection popup over the
/// panel). Its caption says what the first rating pays, and just "RATE" once the game has been rated.
/// </summary>
public sealed class RateFromPanel : Behaviour
{
    private int _shownRated = -1;

    /// <summary>The button's caption.</summary>
    public SceneObject Caption { get; set; } = null!;

    public void Rate() => AccountSync.Instance(Runtime)?.OpenRating();

    public override void Update()
    {
        int rated = Prefs.Get(Keys.Rated) == 0 ? 0 : 1;
        if (rated == _shownRated) return;
        Caption.Text!.Value = rated == 0 ? "RATE +20" : "RATE";
        _shownRated = rated;
    }
}
