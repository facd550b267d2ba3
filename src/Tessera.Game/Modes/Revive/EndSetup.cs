using System.Globalization;
using System.Numerics;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Modes.Revive;

/// <summary>What a mode's end sequence is run with: its keys, sounds, revive panel and where it goes.</summary>
public sealed record EndSetup(
    GameSession Session,
    GameMode Mode,
    AudioClip GameOverSound,
    AudioClip CountdownSound,
    SceneObject RevivePanelTemplate,
    SceneObject PanelParent);
