using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>The screen-scale rule of every scene: the root layout keeps 720 units across and the screen's aspect ratio.</summary>
public static class ScreenLayout
{
    public const float Width = 720;

    public static void FitCanvas(SceneObject canvas, float screenWidth, float screenHeight) =>
        canvas.Size = new Vector2(Width, screenHeight / (screenWidth / Width));
}
