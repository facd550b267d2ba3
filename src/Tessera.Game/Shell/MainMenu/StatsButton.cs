using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Stats;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>The menu's button to the statistics screen: a round button in the top bar with three rising bars on it.</summary>
public static class StatsButton
{
    public const string Name = "BtnStats";

    public static SceneObject AddTo(SceneObject bar, Runtime rt)
    {
        var button = Ui.IconRowButton(bar, Name, new Vector2(340, 1210), new Vector2(92, 92), Sprites.ButtonBlue);
        (float X, float Height)[] bars = { (-17, 20), (0, 34), (17, 48) };
        for (int i = 0; i < bars.Length; i++)
        {
            var (x, h) = bars[i];
            var b = Ui.Plate(button, Name + "Bar" + i, new Vector2(x, -24 + h / 2), new Vector2(12, h), null, Ui.Ink);
            b.Image!.Roundness = 0.3f;
        }
        button.Button!.OnClick(() => rt.LoadScene(StatsScreen.SceneName));
        return button;
    }
}
