using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Session.Saving;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Shell.InGame;

/// <summary>
/// The pause menu: the game clock stands still from the moment it exists until the player resumes. Its music
/// and sound toggles ("BtnMusic", "BtnSound") show the stored choices.
/// </summary>
public sealed class PauseMenu : Behaviour, IGamePanel
{
    public SceneObject Panel { get; set; } = null!;
    public SceneObject MusicToggle { get; set; } = null!;
    public SceneObject EffectsToggle { get; set; } = null!;
    private bool _closing;

    public bool IsClosing => _closing;

    public override void Start()
    {
        ScreenState.Apply(Runtime, ClockChange.Freeze);
        GamePanels.DropClosing(Runtime, Owner);
    }

    /// <summary>The toggles show the stored choices (a new copy still shows its template's).</summary>
    public void ShowToggles()
    {
        SoundToggles.ShowIcon(MusicToggle, SoundToggles.MusicIcon(SoundToggles.MusicOn(Runtime)));
        SoundToggles.ShowIcon(EffectsToggle, SoundToggles.EffectsIcon(SoundToggles.EffectsOn(Runtime)));
    }

    public void ToggleMusic() => SoundToggles.ToggleMusic(Runtime, MusicToggle);

    public void ToggleEffects() => SoundToggles.ToggleEffects(Runtime, EffectsToggle, s => s.PlayEffect(Clips.Toggle));

    public void Resume()
    {
        if (_closing) return; // a second press during the shrink has nothing left to do
        _closing = true;
        Runtime.Tweens.ScaleTo(Panel, new Vector3(0, 0, 1), 0.15).OnComplete(() => Runtime.Destroy(Owner));
        ScreenState.Enter(Runtime, ScreenNames.Playing, ClockChange.Run, TrayChange.Undim);
    }

    public void GoHome()
    {
        // The game is not over: the menu offers to continue it.
        GameKeeper.SaveNow(Runtime);
        MainMenuController.OpenScene(Runtime, "MainMenu");
    }
}
