using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>The title drops into place, then gives one soft squeeze.</summary>
public sealed class TitleDrop : Behaviour
{
    public SceneObject Title { get; set; } = null!;
    /// <summary>
    /// The title's resting height. World units here are layout units (1280 high), not a camera's few units, so
    /// the title rests near the top of the screen at a layout height rather than at a small world height.
    /// </summary>
    public float RestY { get; set; } = 1030;
    public override void Start()
    {
        Runtime.Tweens.Play(Tween.MoveWorldY(Title, RestY, 1)).OnComplete(() =>
            Runtime.Tweens.ScaleTo(Title, new Vector3(0.8f, 0.8f, 1), 0.5).OnComplete(() =>
                Runtime.Tweens.ScaleTo(Title, Vector3.One, 0.5)));
    }
}
