using System.Globalization;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>
/// The diamonds and the three best scores on the menu, kept equal to the preferences. Checked every frame;
/// a text is written only when its value changed, so a menu at rest makes no new strings.
/// </summary>
public sealed class MenuFigures
{
    private readonly (SceneObject Label, IntKey Key)[] _figures;
    private readonly int?[] _shown;

    /// <param name="gems">"MenuGems"</param>
    /// <param name="bestClassic">"BestClassic"</param>
    /// <param name="bestSurvival">"BestSurvival"</param>
    /// <param name="bestTimeAttack">"BestTimeAttack"</param>
    public MenuFigures(SceneObject gems, SceneObject bestClassic, SceneObject bestSurvival, SceneObject bestTimeAttack)
    {
        _figures = [(gems, Keys.TotalGems), (bestClassic, Keys.HighScoreClassic), (bestSurvival, Keys.HighScoreSurvival), (bestTimeAttack, Keys.HighScoreTimeAttack)];
        _shown = new int?[_figures.Length];
    }

    public void Show(Preferences prefs)
    {
        for (int i = 0; i < _figures.Length; i++)
        {
            int value = prefs.Get(_figures[i].Key);
            if (_shown[i] == value) continue;
            _figures[i].Label.Text!.Value = value.ToString(CultureInfo.InvariantCulture);
            _shown[i] = value;
        }
    }
}
