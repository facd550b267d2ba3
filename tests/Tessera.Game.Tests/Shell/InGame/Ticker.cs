using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell.InGame;

/// <summary>Counts routine wake-ups of 0.1 s of game time and moves under a tween: both stop when the clock is frozen.</summary>
public sealed class Ticker : Behaviour
{
    public int Ticks;

    public override void Start()
    {
        StartRoutine(Tick());
        Runtime.Tweens.MoveTo(Owner, new Vector2(1000, 0), 1000);
    }

    private IEnumerator<Wait?> Tick()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1);
            Ticks++;
        }
    }
}
