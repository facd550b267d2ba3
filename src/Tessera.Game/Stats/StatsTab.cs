using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;
using Tessera.Rules.Modes;
using ShellMode = Tessera.Game.Modes.GameMode;

namespace Tessera.Game.Stats;

/// <summary>A mode's tab: its plate takes the mode's colour while it is the one shown.</summary>
public sealed record StatsTab(GameMode Mode, SceneObject Button, SceneObject Caption)
{
    public void Look(bool shown)
    {
        var mode = Mode switch { GameMode.Survival => ShellMode.Survival, GameMode.TimeAttack => ShellMode.TimeAttack, _ => ShellMode.Classic };
        Button.Image!.Sprite = shown ? ContinueButton.PlateOf(mode) : Assets.Sprites.ButtonGrey;
        Caption.Text!.Color = shown ? Ui.Ink : Ui.Ink.WithAlpha(0.75f);
    }
}
