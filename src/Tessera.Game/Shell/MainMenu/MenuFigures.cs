using System.Globalization;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>
/// The diamonds and the three best scores on the menu, kept equal to the preferences. Checked every frame;
/// a text is written only when its value changed, so a menu at rest makes no new strings.
/// </summary>
public sealed class MenuFigures
{
    private static readonly (string Name, IntKey Key)[] Figures =
    {
        ("MenuGems", Keys.TotalGems), ("BestClassic", Keys.HighScoreClassic), ("BestSurvival", Keys.HighScoreSurvival),
        ("BestTimeAttack", Keys.HighScoreTimeAttack),
    };

    private readonly int?[] _shown = new int?[Figures.Length];

    public void Show(Runtime rt)
    {
        for (int i = 0; i < Figures.Length; i++)
        {
            int value = rt.Prefs.Get(Figures[i].Key);
            if (_shown[i] == value) continue;
            if (rt.Find(Figures[i].Name) is not { Text: { } t }) continue;
            t.Value = value.ToString(CultureInfo.InvariantCulture);
            _shown[i] = value;
        }
    }
}
