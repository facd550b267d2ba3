using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>An icon that pulses through 0.7, 0.8 and 1.0, first after 1 s and then every SecondsPerStep seconds.</summary>
public sealed class IconPulse : Behaviour
{
    public SceneObject Icon { get; set; } = null!;
    public double SecondsPerStep { get; set; } = 0.25;
    private int _step;

    public override void Start()
    {
        _step = 0;
        StartRoutine(Pulse());
    }

    private IEnumerator<Wait?> Pulse()
    {
        yield return Wait.Seconds(1);
        // One wait for every step while the pace stays the same: the menu pulses for as long as it is open.
        Wait? step = null;
        double pace = double.NaN;
        while (true)
        {
            Step();
            if (step == null || pace != SecondsPerStep) step = Wait.Seconds(pace = SecondsPerStep);
            yield return step;
        }
    }

    private void Step()
    {
        switch (_step)
        {
            case 0: SetScale(0.7f); break;
            case 1: SetScale(0.8f); break;
            case 2: SetScale(1.0f); break;
            case 3: SetScale(0.7f); _step = 0; break;
        }
        _step++;
    }

    private void SetScale(float s) => Icon.LocalScale = new Vector3(s, s, s);
}
