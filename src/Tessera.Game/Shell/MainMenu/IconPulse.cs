using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>An icon that pulses through 0.7, 0.8 and 1.0, first after 1 s and then every frameRate seconds.</summary>
public sealed class IconPulse : Behaviour
{
    public SceneObject explosion = null!;
    public double frameRate = 0.25;
    public int currentImage;
    public Sprite? frame;

    public override void Start()
    {
        currentImage = 0;
        StartRoutine(Pulse());
    }

    private IEnumerator<Wait?> Pulse()
    {
        yield return Wait.Seconds(1);
        while (true)
        {
            Step();
            yield return Wait.Seconds(frameRate);
        }
    }

    private void Step()
    {
        switch (currentImage)
        {
            case 0: SetScale(0.7f); break;
            case 1: SetScale(0.8f); break;
            case 2: SetScale(1.0f); break;
            case 3: SetScale(0.7f); currentImage = 0; break;
        }
        currentImage++;
    }

    private void SetScale(float s) => explosion.LocalScale = new Vector3(s, s, s);
}
