using Tessera.Game.Board;
using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>The objects of a board scene that a mode's builder and controller are wired to.</summary>
public sealed record BoardScene(SceneObject Canvas, SceneObject Bar, SceneObject Board, SceneObject Tray,
    SceneObject ScorePopupTemplate, SceneObject RevivePanelTemplate, BoardView View, FirstDeal Deal,
    SceneObject ScoreLabel, SceneObject GemsLabel);
