using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>The title drops into place, then gives one soft squeeze.</summary>
public sealed class AnimateGameName : Behaviour
{
    public SceneObject gameNameImg = null!;
    /// <summary>
    /// The title's resting height. World units here are layout units (1280 high), not a camera's few units, so
    /// the title rests near the top of the screen at a layout height rather than at a small world height.
    /// </summary>
    public float restY = 1030;

    public override void Start()
    {
        Runtime.Tweens.Play(Tween.MoveWorldY(gameNameImg, restY, 1)).OnComplete(() =>
            Runtime.Tweens.ScaleTo(gameNameImg, new Vector3(0.8f, 0.8f, 1), 0.5).OnComplete(() =>
                Runtime.Tweens.ScaleTo(gameNameImg, Vector3.One, 0.5)));
    }
}

/// <summary>An icon that pulses through 0.7, 0.8 and 1.0, first after 1 s and then every frameRate seconds.</summary>
public sealed class AnimateIconScript : Behaviour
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
